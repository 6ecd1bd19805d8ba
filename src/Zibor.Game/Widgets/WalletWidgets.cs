namespace Zibor.Game.Widgets;

// What the wallets ask of the presentation components around them (particle effects, the popup
// motion, the layout fix of right-to-left texts, the persistent screen's popup); those components
// implement these. A wallet skips any that is not set.

/// <summary>A particle effect that can be played.</summary>
public interface IParticleEffect
{
    void Play();
}

/// <summary>A display that shakes (the shaking component).</summary>
public interface IShakeTarget
{
    void ShakeTarget();
}

/// <summary>A display that pops into view, repeated <c>repeat</c> times (negative: without end).</summary>
public interface IPopupTarget
{
    void PoPup(int repeat);
}

/// <summary>An object that flies from one place to another; callbacks set on the handle run once, when it lands.</summary>
public interface IMoveTarget
{
    IMoveCompletion Move(float waitTime);
}

public interface IMoveCompletion
{
    void SetOnComplete(Action action);
}

/// <summary>A layout fix for right-to-left text, run again when a shown number changes length.</summary>
public interface ILayoutFixer
{
    void FixLayout();
}

/// <summary>The popup that tells the player more is needed.</summary>
public interface INeedMorePopup
{
    void ShowYouNeedMore();
}
