using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Levels;

namespace Zibor.Game.Run;

/// <summary>Scrolls a tiled background's texture by the object's own movement, so a layer that travels with the camera seems to move slower than the ground.</summary>
public class OffsetCalculationParalax : Component
{
    public TiledSpriteRenderer? mr;
    public float speedScrolling;
    public float deltaPosX;
    public float initialPosX;
    public float initialOffsetX;

    protected override void Start()
    {
        initialPosX = Transform.Position.X;
        initialOffsetX = mr?.TextureOffset.X ?? 0f;
    }

    protected override void Update()
    {
        if (mr is null)
        {
            return;
        }

        deltaPosX = initialPosX - Transform.Position.X;
        mr.TextureOffset = new Vector2(initialOffsetX - (deltaPosX * speedScrolling), mr.TextureOffset.Y);
    }
}

/// <summary>Makes a tiled texture repeat with the object's scale instead of stretching.</summary>
public class OffsetAdaptationScript : Component
{
    public bool adapt;
    public float scaleOrigin = 1f;
    public TiledSpriteRenderer? mr;

    protected override void Update()
    {
        if (!adapt || mr is null || scaleOrigin == 0f)
        {
            return;
        }

        var s = Transform.LocalScale;
        mr.TextureScale = new Vector2(s.X / scaleOrigin, s.Y / scaleOrigin);
    }
}

/// <summary>Drifts along its own x axis while the run is on.</summary>
public class MountainScript : Component
{
    public float speed;

    protected override void Update()
    {
        if (GameController.startedPlaying && !GameController.finishedPlaying)
        {
            Scenery.MoveAlongOwnX(Transform, speed * Time.DeltaTime);
        }
    }
}

/// <summary>Drifts along its own x axis all the time.</summary>
public class MOVEWITHOUTVELO : Component
{
    public float moveSpeed;

    protected override void Update() => Scenery.MoveAlongOwnX(Transform, moveSpeed * Time.DeltaTime);
}

/// <summary>The night of the finish: stops the camera and fades in the night sky, the stars, the dark filter and the moon.</summary>
public class ShowSkyNight : Component
{
    public GameObject? skyNight;
    public GameObject? SkyStars;
    public GameObject? filter;
    public GameObject? moon;
    public float timeSkynight;
    public float timeSkyStars;
    public float timeFilter;
    public float timeMoon;
    public float alphavalueFilter;
    public Canvas? c;
    public CameraFollow2DMy? camfol;

    public void ShowSky()
    {
        camfol?.StopCamera();
        Fade(skyNight, 1f, timeSkynight);
        Fade(SkyStars, 1f, timeSkyStars);
        Fade(filter, alphavalueFilter, timeFilter);
        Fade(moon, 1f, timeMoon);
    }

    protected override void Start()
    {
        var camera = Camera.Main;
        if (c is not null)
        {
            c.WorldCamera = camera;
        }

        camfol = camera?.GetComponent<CameraFollow2DMy>();
        Transform.SetParent(null);
    }

    private static void Fade(GameObject? target, float to, float duration)
    {
        if (target is null)
        {
            return;
        }

        target.SetActive(true);
        Tween.Alpha(target, to, duration);
    }
}

/// <summary>Raises the drawing order of every sprite below its object, hidden ones included.</summary>
public class SortingScript : Component
{
    public int order;

    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            r.SortingOrder += order;
        }
    }
}

/// <summary>A spring: the hero landing on or running into it is thrown up.</summary>
public class RessortPlatform : Component, Engine.Physics.ICollisionListener2D
{
    public float forceToApply;

    public void OnCollisionEnter2D(Engine.Physics.Collision2D collision)
    {
        if (!collision.GameObject.CompareTag("Player"))
        {
            return;
        }

        var hero = collision.GameObject.GetComponentInParent<PlatformerCharacter2D>() ?? PlatformerCharacter2D.instance;
        hero?.ApplyForceJump(forceToApply);
    }
}

/// <summary>Layout helper of a section's end: the food area's width follows how far the end marker sits.</summary>
public class EditorScriptEndPlace : Component
{
    public Transform? FoodArea;

    protected override void Update()
    {
        if (FoodArea is null)
        {
            return;
        }

        var s = FoodArea.LocalScale;
        FoodArea.LocalScale = s with { X = Transform.LocalPosition.X / -11.977f };
    }
}

/// <summary>Creates a random one of its templates at its place, again and again at random intervals.</summary>
public class SpawnerScript : Component
{
    public List<Template> objectList = [];
    public float minTime;
    public float maxTime;

    public void Spawn()
    {
        if (objectList.Count > 0)
        {
            Instantiate(objectList[Rng.Range(0, objectList.Count)], Transform.Position);
        }

        Invoke(nameof(Spawn), Rng.Range(minTime, maxTime));
    }

    protected override void Start() => Spawn();
}

/// <summary>A layout marker of section building: it removes its object as soon as it is created.</summary>
public class PlacingFoodArea : Component
{
    protected override void Awake() => Destroy(GameObject);
}

internal static class Scenery
{
    public static void MoveAlongOwnX(Transform t, float distance)
    {
        var (sin, cos) = MathF.SinCos(t.Rotation * (MathF.PI / 180f));
        var p = t.Position;
        t.Position = new Vector3(p.X + (distance * cos), p.Y + (distance * sin), p.Z);
    }
}
