using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Levels;
using Zibor.Game.Sound;

namespace Zibor.Game.Menus;

/// <summary>The settings panel: sound on and off, the rate and like pages, the language and the terms.</summary>
public class SettingsController : Component
{
    /// <summary>Shown while the sound is off.</summary>
    public UIImage? soundCross;

    /// <summary>Shown while the sound is on.</summary>
    public UIImage? soundNormal;

    public void SwitchSound()
    {
        if (Preferences.GetInt(SoundManager.SoundActiveKey, 1) == 1)
        {
            Preferences.SetInt(SoundManager.SoundActiveKey, 0);
            StartCoroutine(SoundManager.MuteSounds());
            SetImages(muted: true);
        }
        else
        {
            Preferences.SetInt(SoundManager.SoundActiveKey, 1);
            StartCoroutine(SoundManager.ActivateSounds());
            SetImages(muted: false);
        }
    }

    public void RateUS() => MenuManager.OpenPage(MenuManager.WebSitePage(MenuManager.RateUsPath), "the rating page");

    public void LikeUS() => MenuManager.OpenPage(MenuManager.LinkSetting(BuildSettings.GamePageUrl), "the game's page");

    public void ShowLanguagePanel() => MenuManager.instance?.ShowLanguagePopup();

    public void ShowPrivacyWindow() => MenuManager.instance?.ShowPrivacyWindow();

    protected override void OnEnable()
    {
        if (Preferences.GetInt(SoundManager.SoundActiveKey, 1) == 0)
        {
            SetImages(muted: true);
        }
    }

    private void SetImages(bool muted)
    {
        if (soundCross is not null)
        {
            soundCross.Enabled = muted;
        }

        if (soundNormal is not null)
        {
            soundNormal.Enabled = !muted;
        }
    }
}

/// <summary>The settings button of the menu bar; the scene binds its click.</summary>
public class SettingBtn : Component
{
}

/// <summary>
/// A close button: it hides its parent, then runs <see cref="ev"/>, whose handlers added while the
/// game runs are then dropped (the scene's own stay). Disabling the button hides its parent too.
/// </summary>
public class CloseBtn : Component
{
    public UIEvent ev { get; } = new();

    public void Close()
    {
        Transform.Parent?.GameObject.SetActive(false);
        ev.Invoke();
        ev.RemoveAllListeners();
        Log.Info("INVOOOOKING");
    }

    protected override void Start() => GetComponent<UIButton>()?.OnClick.AddListener(Close);

    protected override void OnDisable()
    {
        if (Transform.Parent?.GameObject is { IsDestroyed: false, ActiveSelf: true } parent)
        {
            parent.SetActive(false);
        }
    }
}
