using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;

namespace Zibor.Game.Menus;

/// <summary>
/// The paid entry of the voluntary-fasting scene: more than <see cref="minValue"/> bags pays
/// <see cref="minValue"/> and opens the scene. While the build has no such scene the entry hides
/// itself, so it can never take bags for nothing.
/// </summary>
public class Tatawou3Btn : Component
{
    public EncryptedValue minValue = new(100);

    /// <summary>Shows the price.</summary>
    public UIText? costText;

    public UIButton? btn;

    public static bool SceneExists => SceneSwitcher.HasScene(SceneSwitcher.SiyamTatawou3SceneName);

    public void OnBtnTatawou3Click()
    {
        if (!SceneExists)
        {
            Log.Warning("the voluntary-fasting scene is not in this build; no bags taken");
            return;
        }

        if (WalletScript.instance is not { } bags || bags.GetBalance() <= minValue)
        {
            return;
        }

        bags.Substract(minValue);
        SceneSwitcher.LoadScene(SceneSwitcher.SceneToLoad.SiyamTatawou3);
    }

    protected override void Awake()
    {
        if (!SceneExists)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (costText is not null)
        {
            costText.Text = minValue.ToString("N0");
        }

        btn?.OnClick.AddListener(OnBtnTatawou3Click);
    }
}
