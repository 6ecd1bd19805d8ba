using Zibor.Engine.Core;

namespace Zibor.Game.Levels;

/// <summary>The level's star button: shows whether the star is in use and how many stars were used.</summary>
public interface IStarButton
{
    bool isInUse { get; }

    /// <summary>Where the star burst plays.</summary>
    Transform Transform { get; }

    void SetInUse(bool isInUse);

    void SetCounterUsedStar(int val);
}
