namespace Zibor.Engine.Core;

/// <summary>A component whose drawing can fade (sprites, images, texts, canvas groups); opacity tweens drive it.</summary>
public interface IOpacity
{
    float Opacity { get; set; }
}

/// <summary>
/// Fades everything below it (a canvas group). An opacity tween on such an object drives the group
/// alone, so the parts below are not faded twice.
/// </summary>
public interface IOpacityGroup : IOpacity;
