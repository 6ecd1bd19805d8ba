using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.Rendering;

/// <summary>
/// An orthographic view of the world onto the 1920 × 1080 canvas. <see cref="OrthographicSize"/> is
/// half the view height in world units; the default 5.4 shows 10.8 units, 100 canvas pixels per unit.
/// The camera's own rotation and scale are not used.
/// </summary>
public sealed class Camera : Component
{
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5.4f;

    internal long Sequence { get; } = Renderer.NextSequence();

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => GameWorld.HasCurrent ? RenderRegistry.For(GameWorld.Current).MainCamera : null;

    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a camera's orthographic size must be a positive number");
            }

            _orthographicSize = value;
        }
    }

    /// <summary>What the canvas is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Canvas pixels per world unit.</summary>
    public float PixelsPerUnit => CanvasHeight / (2f * _orthographicSize);

    public float Aspect => CanvasWidth / CanvasHeight;

    /// <summary>The visible world rectangle.</summary>
    public WorldBounds ViewBounds
    {
        get
        {
            var p = Transform.Position;
            var half = new Vector2(_orthographicSize * Aspect, _orthographicSize);
            var c = new Vector2(p.X, p.Y);
            return new WorldBounds(c - half, c + half);
        }
    }

    /// <summary>World point to canvas pixels with (0, 0) at the bottom-left and y up, as input reports pointers.</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var view = CameraView.Of(this);
        var d = view.WorldToTopLeft(world.X, world.Y);
        return new Vector2(d.X, CanvasHeight - d.Y);
    }

    /// <summary>Canvas pixels (bottom-left origin, y up) to the world point on the z = 0 plane.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas) => CanvasTopLeftToWorld(new Vector2(canvas.X, CanvasHeight - canvas.Y));

    /// <summary>World point to canvas pixels with (0, 0) at the top-left and y down, as draw commands use.</summary>
    public Vector2 WorldToCanvasTopLeft(Vector3 world) => CameraView.Of(this).WorldToTopLeft(world.X, world.Y);

    /// <summary>Canvas pixels (top-left origin, y down) to the world point on the z = 0 plane.</summary>
    public Vector3 CanvasTopLeftToWorld(Vector2 canvas)
    {
        var view = CameraView.Of(this);
        return new Vector3(
            view.Center.X + ((canvas.X - (CanvasWidth * 0.5f)) / view.PixelsPerUnit),
            view.Center.Y - ((canvas.Y - (CanvasHeight * 0.5f)) / view.PixelsPerUnit),
            0f);
    }

    protected internal override void OnEnable() => RenderRegistry.For(GameObject.Runtime).AddCamera(this);

    protected internal override void OnDisable() => RenderRegistry.For(GameObject.Runtime).RemoveCamera(this);
}

/// <summary>A camera's placement frozen for one frame's drawing.</summary>
internal readonly struct CameraView
{
    public CameraView(Vector2 center, float pixelsPerUnit, Vector2 halfExtents)
    {
        Center = center;
        PixelsPerUnit = pixelsPerUnit;
        Bounds = new WorldBounds(center - halfExtents, center + halfExtents);
    }

    public Vector2 Center { get; }

    public float PixelsPerUnit { get; }

    public WorldBounds Bounds { get; }

    public static CameraView Of(Camera camera)
    {
        var p = camera.Transform.Position;
        var size = camera.OrthographicSize;
        return new CameraView(new Vector2(p.X, p.Y), camera.PixelsPerUnit, new Vector2(size * camera.Aspect, size));
    }

    public Vector2 WorldToTopLeft(float x, float y) => new(
        (Camera.CanvasWidth * 0.5f) + ((x - Center.X) * PixelsPerUnit),
        (Camera.CanvasHeight * 0.5f) - ((y - Center.Y) * PixelsPerUnit));
}
