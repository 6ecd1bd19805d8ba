using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Runtime;

namespace Zibor.Game.Widgets;

/// <summary>On a window whose parts pop in: while it is shown, a tap or Enter/Space ends the entrance at once.</summary>
public class PopupEntranceSkip : Component
{
    protected override void Update()
    {
        var input = GameRuntime.Current.Input;
        if (input.PointerPressedThisFrame || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            PopupScalerScript.CompleteAll();
        }
    }
}
