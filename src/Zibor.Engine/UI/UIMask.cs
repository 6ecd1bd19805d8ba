using Zibor.Engine.Core;

namespace Zibor.Engine.UI;

/// <summary>
/// Clips what is drawn below its object to the object's rectangle (its canvas bounds, so exact
/// while it is not rotated), and touches outside it do not reach what is below. Masks inside masks
/// clip to the overlap.
/// </summary>
public sealed class UIMask : Component
{
}
