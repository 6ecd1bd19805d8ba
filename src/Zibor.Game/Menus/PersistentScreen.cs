using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Widgets;

namespace Zibor.Game.Menus;

/// <summary>
/// The persistent screen: a canvas that lives from the first scene to the end of the game, with the
/// popup that tells the player more is needed. A copy a later scene brings removes itself.
/// </summary>
public class PersistentScreen : Component, INeedMorePopup
{
    public static PersistentScreen? instance;

    /// <summary>The popup that says more is needed.</summary>
    public GameObject? YouneedMore;

    /// <summary>The canvas of persistent screens.</summary>
    public Canvas? canv;

    /// <summary>A number from 1 to 999 drawn when the singleton is made.</summary>
    public int val;

    /// <summary>The camera the persistent canvas follows: the scene's main camera.</summary>
    public Camera? canvasCamera;

    public void AssignCanvasCamera() => canvasCamera = Camera.Main;

    public void ShowYouNeedMore() => YouneedMore?.SetActive(true);

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } existing && existing != this)
        {
            existing.AssignCanvasCamera();
            Destroy(GameObject);
            return;
        }

        // The analytics client is the runtime's and records from the first frame; nothing to start here.
        instance = this;
        DontDestroyOnLoad(GameObject);
        val = GameRuntime.Current.Random.Range(1, 1000);
        Application.TargetFrameRate = 60;
        AssignCanvasCamera();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
