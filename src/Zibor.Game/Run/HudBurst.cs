using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Widgets;

namespace Zibor.Game.Run;

/// <summary>
/// A burst of sparks drawn by the UI, for the pieces of the HUD. The world's particle systems are
/// drawn before the UI, under its plates; these sparks are UI images, so they show over the HUD.
/// The sparks are children of this object, reused by every play: made as the scene starts for a
/// burst of the running HUD (so a heart lost mid-run makes nothing), at the first play otherwise
/// (a window's copy of the bar that may never open).
/// </summary>
public sealed class HudBurst : Component, IParticleEffect
{
    public int count = 14;

    /// <summary>Seconds a spark lives.</summary>
    public float lifetime = 0.7f;

    /// <summary>Start speeds in canvas pixels per second, in every direction.</summary>
    public float speedMin = 140f;

    public float speedMax = 380f;

    /// <summary>Pull in canvas pixels per second squared (negative falls down the screen).</summary>
    public float gravity = -650f;

    /// <summary>Fraction of its speed a spark loses per second.</summary>
    public float drag = 1.5f;

    public float sizeMin = 12f;

    public float sizeMax = 30f;

    public Color startColor = Color.White;

    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Whether the sparks are made as the scene starts rather than at the first play.</summary>
    public bool sparksAhead;

    /// <summary>The spark picture; the engine's soft dot when none is set.</summary>
    public Sprite? sprite;

    private readonly List<Spark> _sparks = [];

    /// <summary>Sparks still flying.</summary>
    public int Alive
    {
        get
        {
            var n = 0;
            foreach (var s in _sparks)
            {
                n += s.Age < s.Life ? 1 : 0;
            }

            return n;
        }
    }

    public void Play()
    {
        var random = GameRuntime.Current.Random;
        MakeSparks();

        for (var i = 0; i < count; i++)
        {
            var s = _sparks[i];
            var angle = random.Range(0f, MathF.Tau);
            var speed = random.Range(speedMin, speedMax);
            s.Position = Vector2.Zero;
            s.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            s.Size = random.Range(sizeMin, sizeMax);
            s.Life = lifetime * random.Range(0.7f, 1f);
            s.Age = 0;
            s.Object.SetActive(true);
            Apply(s);
        }
    }

    protected override void Start()
    {
        if (sparksAhead)
        {
            MakeSparks();
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        foreach (var s in _sparks)
        {
            if (s.Age >= s.Life)
            {
                continue;
            }

            s.Age += dt;
            if (s.Age >= s.Life)
            {
                s.Object.SetActive(false);
                continue;
            }

            s.Velocity = (s.Velocity + new Vector2(0, gravity * dt)) * MathF.Max(0f, 1f - (drag * dt));
            s.Position += s.Velocity * dt;
            Apply(s);
        }
    }

    // A count raised after the start gets its sparks at the next play.
    private void MakeSparks()
    {
        while (_sparks.Count < count)
        {
            _sparks.Add(MakeSpark(_sparks.Count));
        }
    }

    private Spark MakeSpark(int index)
    {
        var go = new GameObject("Spark " + index);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var rect = UIRect.Of(go).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        var image = go.AddComponent<UIImage>(i =>
        {
            i.Sprite = sprite ?? ParticleSystem.DefaultSprite;
            i.RaycastTarget = false;
        });
        go.SetActive(false);
        return new Spark(go, rect, image);
    }

    private void Apply(Spark s)
    {
        var k = s.Life > 0 ? Math.Clamp(s.Age / s.Life, 0f, 1f) : 1f;
        var size = s.Size * (1f - (0.5f * k));
        s.Rect.AnchoredPosition = s.Position;
        s.Rect.SizeDelta = new Vector2(size, size);
        s.Image.Color = Color.Lerp(startColor, endColor, k);
    }

    private sealed class Spark(GameObject go, UIRect rect, UIImage image)
    {
        public GameObject Object { get; } = go;

        public UIRect Rect { get; } = rect;

        public UIImage Image { get; } = image;

        public Vector2 Position { get; set; }

        public Vector2 Velocity { get; set; }

        public float Size { get; set; }

        public float Age { get; set; }

        public float Life { get; set; }
    }
}
