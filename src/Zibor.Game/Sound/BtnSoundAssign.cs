using Zibor.Engine.Core;
using Zibor.Engine.UI;

namespace Zibor.Game.Sound;

/// <summary>
/// Gives the button on its object the click sound, or the coins-collected chime when
/// <see cref="isCollectBtn"/> is set. The sound is wired once, when the component starts, and only if
/// a sound manager exists then: a button made before the manager stays silent.
/// </summary>
public sealed class BtnSoundAssign : Component
{
    public bool isCollectBtn;

    public void playSound()
    {
        if (isCollectBtn)
        {
            SoundManager.PlaySFXCollectEarnings();
        }
        else
        {
            SoundManager.PlaySFXButtonCLick();
        }
    }

    protected override void Start()
    {
        if (SoundManager.instance is null)
        {
            return;
        }

        GetComponent<UIButton>()?.OnClick.AddListener(playSound);
    }
}
