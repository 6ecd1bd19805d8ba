using Zibor.Engine.Core;

namespace Zibor.Engine.UI;

/// <summary>
/// Settings for a whole branch of the UI: its alpha multiplies every graphic below (groups inside
/// groups multiply), and it can make the branch non-interactable or let touches through it.
/// </summary>
/// <remarks>An opacity tween on an object with a group drives the group alone, so a popup fades evenly.</remarks>
public sealed class CanvasGroup : Component, IOpacityGroup
{
    public float Alpha
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>Buttons and toggles below take clicks only while this is on.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, touches pass through the graphics below as if they were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here: groups above do not affect this branch.</summary>
    public bool IgnoreParentGroups { get; set; }

    float IOpacity.Opacity
    {
        get => Alpha;
        set => Alpha = value;
    }
}
