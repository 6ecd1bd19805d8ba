using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;

namespace Zibor.Game.Sharing;

/// <summary>Paints its image's picture the first time it is shown: the share windows are seldom opened, so the map does not wait for their art.</summary>
public class PaintedOnShow : Component
{
    public UIImage? image;

    public Func<Sprite>? paint;

    protected override void OnEnable()
    {
        if (image is { Sprite: null } && paint is not null)
        {
            image.Sprite = paint();
        }
    }
}
