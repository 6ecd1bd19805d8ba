using Zibor.Engine.Core;
using Zibor.Game.Core;

namespace Zibor.Game.Run;

// The run talks to its HUD and the hero's sounds through these small interfaces. Each component
// behind them (hearts bar, star gauge, shields display, bag counter, hero sounds) implements its
// interface and is found on the scene's objects. While one is missing, the call to it is skipped,
// as a missing widget is.

/// <summary>The star gauge: empties while the star runs, then refills.</summary>
public interface IStarGauge
{
    bool isInUse { get; set; }

    /// <summary>Shows the time the star has run (the bar is the part of the star duration left).</summary>
    void SetJaugeQuantity(float jauge);

    /// <summary>Starts the refill.</summary>
    void SetJaugeToNormal();

    /// <summary>Fills the gauge at once (a potion, the star tutorial).</summary>
    void FillJaugePotion();
}

/// <summary>The main hearts bar.</summary>
public interface IHeartBar
{
    /// <summary>Takes one heart and returns the hearts left; −1 when there was none to take.</summary>
    EncryptedValue GetLife();
}

/// <summary>The shields display of the level.</summary>
public interface IShieldsDisplay
{
    void RemoveShield();
}

/// <summary>The bag counter of the level; <paramref name="type"/> is the item kind (0 bags, 1 basket, 2 star).</summary>
public interface IBagCounter
{
    void Add(int valuetoAdd, int type);
}

/// <summary>The hero's sounds and dust.</summary>
public interface ICharacterSounds
{
    void PlaySFXJump();

    void PlaySFXSlideLoop(bool loop);
}
