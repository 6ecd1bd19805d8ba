using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;

namespace Zibor.Game.Economy;

/// <summary>The sign that earnings are doubled: lit (white) as soon as it is created.</summary>
public class DoubleEarningActive : Component
{
    protected override void Awake()
    {
        if (GetComponent<UIImage>() is { } image)
        {
            image.Color = Color.White;
        }
    }
}
