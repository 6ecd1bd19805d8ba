using System.Numerics;
using System.Text.Json;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Storage;
using Zibor.Game.Core;

namespace Zibor.Game.Levels;

/// <summary>
/// The one game-wide controller: the run flags, the star state of the run, the item scores, the
/// burst effects, the food pictures handed out in turn, and the per-day records. The first one
/// survives every scene load; a copy brought in by a later scene removes itself.
/// </summary>
public class GameController : Component
{
    /// <summary>Where an unreadable record list is kept (protected like every key): the text is never thrown away.</summary>
    public const string UnreadableRecordsName = SCRSaveInfo.UnreadableRecordsName;

    public EncryptedValue starBalance = new(0);
    public EncryptedValue usedStarBalance = new(0);
    public EncryptedValue scoreItemSukhra = new(200);
    public EncryptedValue scoreItemFlouss = new(60);
    public EncryptedValue scoreItemFood = new(30);
    public EncryptedValue scoreItemStar = new(10);
    public ScoreLevelCalculator? scrInfo;
    public IStarButton? strBtn;
    public EncryptedValue usedStars = new(0);
    public float yStep;
    public Template? psFood;
    public Template? psFlouss;
    public Template? psSukhra;
    public Template? psStar;

    /// <summary>What <see cref="minValueTatawou3"/> holds when the game starts.</summary>
    public const int DefaultMinValueTatawou3 = 100;

    public static GameController? instance;

    /// <summary>Makes the hero invincible for the star's time: set by the hero of the level (the run, above this layer) while it lives.</summary>
    public static Action? starInvincibility;
    public static EncryptedValue minValueTatawou3 = new(DefaultMinValueTatawou3);

    public Material? mFlash;
    public Material? mFlashStar;

    public static bool startedPlaying;
    public static bool finishedPlaying;

    public bool canUseStar = true;
    public List<Sprite> sprList = [];
    public int randomizeri;
    public SCRSaveInfo scrSaveInf = new();

    /// <summary>The record of day <paramref name="day"/>, counted from 1.</summary>
    public ScoreLevelCalculator GetSavedDayData(int day) => scrSaveInf.GetSCR(day);

    public void SaveScoreLvlInfo() => scrSaveInf.Save();

    public void ResetValues()
    {
        startedPlaying = false;
        finishedPlaying = false;
        starBalance = new EncryptedValue(0);
        usedStarBalance = new EncryptedValue(0);
        usedStars = new EncryptedValue(0);
    }

    public void UseStar()
    {
        if (!canUseStar || !startedPlaying || finishedPlaying)
        {
            return;
        }

        starInvincibility?.Invoke();
        canUseStar = false;
        if (strBtn is { } button)
        {
            button.SetInUse(true);
            InstantiateStarParticle(button.Transform.Position);
        }
    }

    public void IncrementUsedStar()
    {
        usedStarBalance += 1;
        usedStars += 1;
        strBtn?.SetCounterUsedStar(usedStars.ToInt());
    }

    public void InstantiateFoodParticle(Vector3 position) => Burst(psFood, position);

    public void InstantiateSukhraParticle(Vector3 position) => Burst(psSukhra, position);

    public void InstantiateFloussParticle(Vector3 position) => Burst(psFlouss, position);

    public void InstantiateStarParticle(Vector3 position) => Burst(psStar, position);

    /// <summary>The next food picture in turn (null when there are none); the cursor wraps and lives on across levels.</summary>
    public Sprite? GetNextFoodSprite()
    {
        if (sprList.Count == 0)
        {
            return null;
        }

        if (randomizeri < 0 || randomizeri >= sprList.Count)
        {
            randomizeri = 0;
        }

        var sprite = sprList[randomizeri];
        randomizeri++;
        if (randomizeri >= sprList.Count)
        {
            randomizeri = 0;
        }

        return sprite;
    }

    public bool HasStars() => starBalance > new EncryptedValue(0);

    public void SetStarsValue(EncryptedValue Amount) => starBalance = Amount;

    public string getStarBalance() => starBalance.ToString();

    public EncryptedValue getStarBalanceEncr() => starBalance;

    public EncryptedValue getUsedStarBalanceEncr() => usedStarBalance;

    public string getCollectedStarBalance() => starBalance.ToString();

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } survivor && survivor != this)
        {
            // A copy from a newly loaded scene: it draws its own cursor (thrown away with it) and goes.
            randomizeri = Engine.Core.Rng.Range(0, survivor.sprList.Count);
            Destroy(GameObject);
            return;
        }

        instance = this;
        strBtn = FindObjectOfType<IStarButton>();
        LoadRecords();
        PendingRecap.Resume();
        PushClient.StartInit(PushClient.AppId);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void LoadRecords() => scrSaveInf = SCRSaveInfo.LoadStored();

    // Finished bursts are put away rather than destroyed and played again for the next pickup, so a
    // run of pickups builds no objects.
    private readonly Dictionary<Template, List<GameObject>> _bursts = [];

    /// <summary>
    /// Makes <paramref name="count"/> put-away copies of each pickup burst for the level now, as it
    /// starts, so the level's first pickups build no objects either.
    /// </summary>
    public void PrepareBursts(int count = 3)
    {
        foreach (var template in (ReadOnlySpan<Template?>)[psFood, psSukhra, psFlouss, psStar])
        {
            if (template is null)
            {
                continue;
            }

            var copies = CopiesOf(template);
            var spare = 0;
            foreach (var c in copies)
            {
                spare += c.ActiveSelf ? 0 : 1;
            }

            for (; spare < count; spare++)
            {
                var copy = Instantiate(template, Transform.Position);
                if (copy.GetComponent<psDestroyer>() is not { } destroyer)
                {
                    // Not one that puts itself away: nothing to keep.
                    Destroy(copy);
                    break;
                }

                destroyer.keepForReuse = true;
                copy.SetActive(false);
                copies.Add(copy);
            }
        }
    }

    /// <summary>The kept copies of a burst, those destroyed with a level left out.</summary>
    private List<GameObject> CopiesOf(Template template)
    {
        if (!_bursts.TryGetValue(template, out var copies))
        {
            copies = [];
            _bursts.Add(template, copies);
        }

        copies.RemoveAll(static c => c.IsDestroyed);
        return copies;
    }

    private void Burst(Template? template, Vector3 position)
    {
        if (template is null)
        {
            return;
        }

        var at = new Vector3(position.X, position.Y + yStep, position.Z);
        var copies = CopiesOf(template);
        GameObject? copy = null;
        for (var i = copies.Count - 1; i >= 0; i--)
        {
            if (!copies[i].ActiveSelf)
            {
                copy = copies[i];
                break;
            }
        }

        if (copy is null)
        {
            copy = Instantiate(template, at);
            if (copy.GetComponent<psDestroyer>() is { } destroyer)
            {
                destroyer.keepForReuse = true;
                copies.Add(copy);
            }
        }
        else
        {
            copy.Transform.Position = at;
            copy.SetActive(true);
        }

        PlayAll(copy.Transform);
    }

    private static void PlayAll(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem ps)
            {
                ps.Play(withChildren: false);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            PlayAll(t.GetChild(i));
        }
    }
}
