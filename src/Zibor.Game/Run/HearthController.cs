using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Sound;

namespace Zibor.Game.Run;

/// <summary>
/// The save menu's side of a heart fill: the sparkle that flies to each newly filled slot, and the
/// word that the fill has ended. The save menu implements it and is set on the main bar's
/// <see cref="HearthController.saveMenu"/>; without one the hearts appear one after another in
/// place, without the flight.
/// </summary>
public interface IHeartFillMenu
{
    /// <summary>Where the sparkle is, in canvas pixels (y up); setting it moves the effect.</summary>
    Vector2 SparklePosition { get; set; }

    /// <summary>Starts the sparkle emitting.</summary>
    void PlaySparkle();

    /// <summary>The last heart of a fill has appeared at <paramref name="lastPosShield"/> (canvas pixels).</summary>
    void PlayParticleShieldsEnd(Vector2 lastPosShield);
}

/// <summary>
/// A hearts bar. Each child of the bar is a slot with a child "Hearth" (the filled heart) and a
/// child "Lock"; slot i is filled while i &lt; <see cref="hearthCount"/> and unlocked while
/// i &lt; <see cref="maxHearth"/>. The main bar (<see cref="isController"/>) is the one the run
/// talks to; the bars in <see cref="secondaryHearthController"/> mirror it after each redraw.
/// </summary>
public class HearthController : Component, IHeartBar
{
    /// <summary>The main bar.</summary>
    public static HearthController? instance;

    public EncryptedValue hearthCount;

    public EncryptedValue maxHearth;

    public List<GameObject?> lockedHearth = [];

    public List<GameObject?> hearthsGraph = [];

    public bool isController;

    public List<HearthController> secondaryHearthController = [];

    /// <summary>Seconds the sparkle takes to reach one slot.</summary>
    public float speedMove = 0.45f;

    /// <summary>Shows (true) or hides the heart of the slot the sparkle is flying to; none between flights.</summary>
    public Action<bool>? SetGoActive;

    /// <summary>The filled hearts still waiting for their sparkle, in slot order.</summary>
    public List<Transform> hearthToMove = [];

    /// <summary>The save menu whose sparkle flies to the filled slots; none leaves the flight out.</summary>
    public IHeartFillMenu? saveMenu;

    /// <summary>The flight now under way, so a second fill joins the queue instead of starting another.</summary>
    private TweenHandle? _flight;

    /// <summary>The log line of each count a bar can show, written with the bar: a hit mid-level makes no text.</summary>
    private string[] _countLines = [];

    /// <summary>Takes one heart; returns the hearts left, or −1 (and changes nothing) when there was none.</summary>
    private string CountLine(int count) =>
        (uint)count < (uint)_countLines.Length ? _countLines[count] : $"{count} HEARTH COUNTS";

    public EncryptedValue GetLife()
    {
        if (hearthCount == 0)
        {
            return new EncryptedValue(-1);
        }

        var wallet = WalletHearth.instanceWH;
        if (wallet is not null)
        {
            hearthCount = wallet.GetHearth(new EncryptedValue(1));
        }
        else
        {
            Log.Warning($"'{Name}': no heart wallet; the heart is taken from the bar only and not stored");
            hearthCount -= 1;
        }

        SetHearthGraph(false);
        Log.Info(CountLine(hearthCount.ToInt()));
        return hearthCount;
    }

    /// <summary>Adds hearts through the wallet (which caps them at the unlocked slots) and redraws.</summary>
    public void AddLife(EncryptedValue Amount, bool fromPotion)
    {
        var wallet = WalletHearth.instanceWH;
        if (wallet is not null)
        {
            hearthCount = wallet.AddHearth(Amount);
        }
        else
        {
            Log.Warning($"'{Name}': no heart wallet; the hearts are added to the bar only and not stored");
            hearthCount += Amount;
            if (hearthCount > maxHearth)
            {
                hearthCount = maxHearth;
            }
        }

        SetHearthGraph(fromPotion);
    }

    public bool CanAddHearthToCount() => hearthCount < maxHearth;

    /// <summary>Reads the wallet again, rebuilds the slot lists from the bar's children and redraws.</summary>
    public void GetHearthBalance()
    {
        var wallet = WalletHearth.instanceWH;
        if (wallet is not null)
        {
            maxHearth = wallet.GetBalance();
            hearthCount = wallet.GetHearthsBalance();
        }

        lockedHearth.Clear();
        hearthsGraph.Clear();
        foreach (var slot in Transform.Children)
        {
            lockedHearth.Add(slot.Find("Lock")?.GameObject);
            hearthsGraph.Add(slot.Find("Hearth")?.GameObject);
        }

        SetHearthGraph(false);
    }

    /// <summary>
    /// Redraws the slots. Emptied hearts burst and vanish; filled ones show at once, or with
    /// <paramref name="fromPotion"/> wait for the sparkle, one slot after another.
    /// </summary>
    public void SetHearthGraph(bool fromPotion)
    {
        for (var i = 0; i < hearthsGraph.Count; i++)
        {
            var graph = hearthsGraph[i];
            if (graph is null || graph.IsDestroyed)
            {
                continue;
            }

            if (i >= hearthCount)
            {
                if (graph.ActiveInHierarchy)
                {
                    RemoveHearth(graph);
                }
                else
                {
                    graph.SetActive(false);
                }
            }
            else if (fromPotion)
            {
                // A slot already waiting keeps its one place in the queue.
                if (!graph.ActiveSelf && !hearthToMove.Contains(graph.Transform))
                {
                    hearthToMove.Add(graph.Transform);
                }
            }
            else
            {
                graph.SetActive(true);
            }
        }

        var unlocked = WalletHearth.instanceWH?.GetBalance() ?? maxHearth;
        for (var i = 0; i < lockedHearth.Count; i++)
        {
            if (unlocked >= i + 1)
            {
                lockedHearth[i]?.SetActive(false);
            }
        }

        foreach (var mirror in secondaryHearthController)
        {
            if (mirror is { IsDestroyed: false } && mirror != this)
            {
                mirror.GetHearthBalance();
            }
        }

        if (hearthToMove.Count > 0 && _flight is null && SetGoActive is null)
        {
            MoveHearths();
        }
    }

    /// <summary>Plays the lost-heart burst of the slot's particles and hides the heart.</summary>
    public void RemoveHearth(GameObject go)
    {
        go.GetComponentInParent<HearthParticlesScript>()?.psHearthLost?.Play();
        go.SetActive(false);
    }

    /// <summary>Starts the flight to the first slot still waiting.</summary>
    public void MoveHearths()
    {
        // A slot emptied again by a hit while it waited has nothing left to show.
        while (hearthToMove.Count > 0 && SlotIndex(hearthToMove[0]) >= hearthCount)
        {
            hearthToMove.RemoveAt(0);
        }

        if (hearthToMove.Count == 0)
        {
            return;
        }

        var target = hearthToMove[0];
        SetGoActive += active => target.GameObject.SetActive(active && SlotIndex(target) < hearthCount);
        MovePSSystemToHearth(target);
    }

    /// <summary>Flies the save menu's sparkle to the slot over <see cref="speedMove"/> seconds, or just waits as long without one.</summary>
    public void MovePSSystemToHearth(Transform posToMoveTo)
    {
        var menu = saveMenu;
        if (menu is null)
        {
            _flight = Tween.DelayedCall(GameObject, speedMove, Arrive);
            return;
        }

        menu.PlaySparkle();
        var from = menu.SparklePosition;
        var to = CanvasCentre(posToMoveTo);
        _flight = Tween.Value(GameObject, 0f, 1f, speedMove, t => menu.SparklePosition = Vector2.Lerp(from, to, t))
            .SetEase(Ease.InOutQuad)
            .SetOnComplete(Arrive);
    }

    /// <summary>The sparkle has arrived: the slot's heart appears with its burst, then the next flight or the end of the fill.</summary>
    public void DeactivatePsToMove()
    {
        if (SetGoActive is null)
        {
            return;
        }

        SetGoActive(true);
        SetGoActive = null;
        if (hearthToMove.Count == 0)
        {
            return;
        }

        var slot = hearthToMove[0];
        hearthToMove.RemoveAt(0);
        if (slot.GameObject.ActiveSelf)
        {
            slot.GameObject.GetComponentInParent<HearthParticlesScript>()?.psHearthFill?.Play();
        }

        MoveHearths();
        if (SetGoActive is null)
        {
            saveMenu?.PlayParticleShieldsEnd(CanvasCentre(slot));
        }

        SoundManager.PlaySFX(SoundManager.instance?.ShieldFill);
    }

    protected override void OnEnable()
    {
        if (isController)
        {
            instance = this;
        }

        if (WalletHearth.instanceWH is not null)
        {
            GetHearthBalance();
        }
    }

    // A wallet made after the bar (later in the scene's building) is read once the scene starts.
    protected override void Start()
    {
        if (hearthsGraph.Count == 0 && WalletHearth.instanceWH is not null)
        {
            GetHearthBalance();
        }

        _countLines = new string[Math.Max(hearthsGraph.Count, maxHearth.ToInt()) + 1];
        for (var i = 0; i < _countLines.Length; i++)
        {
            _countLines[i] = $"{i} HEARTH COUNTS";
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static Vector2 CanvasCentre(Transform t) =>
        t.GameObject.GetComponent<UIRect>() is { } rect ? rect.Rect.Center : new Vector2(t.Position.X, t.Position.Y);

    private void Arrive()
    {
        _flight = null;
        DeactivatePsToMove();
    }

    private int SlotIndex(Transform graph)
    {
        for (var i = 0; i < hearthsGraph.Count; i++)
        {
            if (hearthsGraph[i]?.Transform == graph)
            {
                return i;
            }
        }

        return int.MaxValue;
    }
}
