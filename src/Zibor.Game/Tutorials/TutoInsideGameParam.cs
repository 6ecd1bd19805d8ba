namespace Zibor.Game.Tutorials;

/// <summary>One step of the in-run tutorial, as the scene lists it.</summary>
public sealed class TutoInsideGameParam
{
    /// <summary>Seconds the step stays shown before it hides by itself.</summary>
    public float delayTime;

    /// <summary>Seconds from the start of hiding until the hand hides and the next decision is taken.</summary>
    public float delayHandHiding;

    /// <summary>Seconds before the step fades in.</summary>
    public float delayBeforeShowing;

    /// <summary>The step hides by itself after <see cref="delayTime"/>.</summary>
    public bool automatiqueHide;

    /// <summary>The tutorial the step belongs to; <c>none</c> marks a step the player dismisses with a tap.</summary>
    public TutoIngameController.tutoType tutType = TutoIngameController.tutoType.none;

    /// <summary>Translation key of the step's text.</summary>
    public string description = "";
}
