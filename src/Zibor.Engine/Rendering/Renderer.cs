using System.Numerics;
using System.Runtime.CompilerServices;
using Zibor.Engine.Core;

namespace Zibor.Engine.Rendering;

/// <summary>
/// Something the world drawing emits: sprites, tiled sprites, particle systems. Drawn by
/// <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>, then creation order.
/// </summary>
public abstract class Renderer : Component
{
    private static long _nextSequence;
    private Material? _sharedMaterial;
    private bool _ownsMaterial;

    private protected Renderer()
    {
    }

    /// <summary>Layers draw in increasing order; a sprite on layer 1 is over every sprite on layer 0.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Order inside a layer; higher draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material, possibly shared with other renderers; null reads as a material with no properties.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so changes touch only this renderer.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _sharedMaterial is null)
            {
                _sharedMaterial = _sharedMaterial is null
                    ? new Material("Default (Instance)")
                    : new Material(_sharedMaterial) { Name = _sharedMaterial.Name + " (Instance)" };
                _ownsMaterial = true;
            }

            return _sharedMaterial;
        }
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>True when the last world drawing emitted this renderer (it was enabled and in the camera's view).</summary>
    public bool IsVisible { get; internal set; }

    internal long Sequence { get; } = NextSequence();

    /// <summary>The flash of the material (0 when it has none), clamped to 0..1.</summary>
    internal float FlashValue => _sharedMaterial is null ? 0f : Math.Clamp(_sharedMaterial.GetFloat(Material.FlashAmount), 0f, 1f);

    internal static long NextSequence() => Interlocked.Increment(ref _nextSequence);

    /// <summary>
    /// One quad of a picture placed in the world: <paramref name="size"/> in canvas pixels, flips
    /// mirroring about the sprite's pivot, world rotation (counter-clockwise) turned clockwise for the canvas.
    /// </summary>
    private protected void EmitQuad(DrawList list, in CameraView view, Sprite sprite, Texture texture, float srcX, float srcY, float srcW, float srcH, bool flipX, bool flipY, Vector3 position, Vector2 size, float rotation, Color tint)
    {
        ref var c = ref list.Add(DrawKind.Quad);
        c.Texture = texture;
        c.SourceX = srcX;
        c.SourceY = srcY;
        c.SourceWidth = flipX ? -srcW : srcW;
        c.SourceHeight = flipY ? -srcH : srcH;
        c.Position = view.WorldToTopLeft(position.X, position.Y);
        c.Size = size;

        // The pivot is a fraction from the bottom-left; the origin is in pixels from the top-left, mirrored with the picture.
        var px = flipX ? 1f - sprite.PivotX : sprite.PivotX;
        var py = flipY ? sprite.PivotY : 1f - sprite.PivotY;
        c.Origin = new Vector2(px * size.X, py * size.Y);
        c.Rotation = -rotation;
        c.Tint = tint;
        c.Flash = FlashValue;
    }

    /// <summary>Adds this renderer's commands; returns false when nothing of it was in view.</summary>
    internal abstract bool AddCommands(DrawList list, in CameraView view);

    protected internal override void OnEnable() => RenderRegistry.For(GameObject.Runtime).Add(this);

    protected internal override void OnDisable()
    {
        IsVisible = false;
        RenderRegistry.For(GameObject.Runtime).Remove(this);
    }
}

/// <summary>The enabled cameras and renderers of one runtime, so drawing never walks the scene.</summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<GameWorld, RenderRegistry> Registries = [];
    private static readonly Comparison<Renderer> DrawOrder = CompareDrawOrder;
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private bool _maybeUnsorted;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].GameObject.Tag == Camera.MainCameraTag)
                {
                    return _cameras[i];
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public static RenderRegistry For(GameWorld runtime)
    {
        if (!Registries.TryGetValue(runtime, out var registry))
        {
            registry = Registries.GetValue(runtime, static _ => new RenderRegistry());
        }

        return registry;
    }

    public void Add(Renderer renderer)
    {
        _renderers.Add(renderer);
        _maybeUnsorted = true;
    }

    public void Remove(Renderer renderer) => _renderers.Remove(renderer);

    public void AddCamera(Camera camera)
    {
        // Kept in creation order so "the first camera" does not depend on enabling order.
        var i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].Sequence > camera.Sequence)
        {
            i--;
        }

        _cameras.Insert(i, camera);
    }

    public void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    /// <summary>Puts the renderers in drawing order; sorting keys may change any frame, so this checks every time.</summary>
    public List<Renderer> SortedRenderers()
    {
        var list = _renderers;
        if (!_maybeUnsorted)
        {
            for (var i = 1; i < list.Count; i++)
            {
                if (CompareDrawOrder(list[i - 1], list[i]) > 0)
                {
                    _maybeUnsorted = true;
                    break;
                }
            }
        }

        if (_maybeUnsorted)
        {
            list.Sort(DrawOrder);
            _maybeUnsorted = false;
        }

        return list;
    }

    private static int CompareDrawOrder(Renderer a, Renderer b)
    {
        var c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0)
        {
            return c;
        }

        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
