/*
 * Gives each rendering test its own runtime, camera and draw list, since xUnit creates a new
 * instance of the class per test and disposes it afterwards. A test adds objects, advances Host if
 * time matters, then calls Build to turn the scene into commands in List.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;

namespace Zibor.Engine.Tests.Rendering;

/// <summary>A headless runtime with a main camera at the origin (100 canvas pixels per unit) and a draw list.</summary>
public abstract class RenderFixture : IDisposable
{
    protected RenderFixture()
    {
        Host = new HeadlessHost();
        CameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        Camera = CameraObject.AddComponent<Camera>();
    }

    protected HeadlessHost Host { get; }

    protected GameObject CameraObject { get; }

    protected Camera Camera { get; }

    protected DrawList List { get; } = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A texture of one colour.</summary>
    protected static Texture Solid(string name, int width, int height, Color color)
    {
        var t = new Texture(name, width, height);
        var (r, g, b, a) = color.ToBytes();
        // Pixels holds four bytes per pixel in R, G, B, A order, so i moves from one pixel to the
        // next.
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = r;
            t.Pixels[i + 1] = g;
            t.Pixels[i + 2] = b;
            t.Pixels[i + 3] = a;
        }

        return t;
    }

    protected static SpriteRenderer AddSprite(string name, Sprite sprite, Vector3 position, int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
    }

    /// <summary>
    /// List is a snapshot: call this again after changing the scene, or the commands still show the
    /// earlier state.
    /// </summary>
    protected void Build() => WorldRenderer.Build(Host.Runtime, List);

    /// <summary>
    /// The tolerance is a distance between the points, not a limit per axis.
    /// </summary>
    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
