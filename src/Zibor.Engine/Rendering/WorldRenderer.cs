using Zibor.Engine.Core;

namespace Zibor.Engine.Rendering;

/// <summary>
/// Turns the world into draw commands through the main camera: every enabled renderer of the loaded
/// scenes, by sorting layer, sorting order and creation order, skipping those out of view. Renderers
/// register themselves while enabled, so a frame walks no scene and allocates nothing.
/// </summary>
public static class WorldRenderer
{
    /// <summary>Empties <paramref name="list"/>, takes the clear colour from the main camera and adds the world. The UI adds its commands after.</summary>
    public static void Build(GameWorld runtime, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        var camera = RenderRegistry.For(runtime).MainCamera;
        list.ClearColor = camera?.BackgroundColor ?? Color.Black;
        Append(runtime, list);
    }

    /// <summary>Adds the world's commands after whatever <paramref name="list"/> holds; returns how many renderers were drawn.</summary>
    public static int Append(GameWorld runtime, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(list);
        var registry = RenderRegistry.For(runtime);
        var renderers = registry.SortedRenderers();
        if (registry.MainCamera is not { } camera)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                renderers[i].IsVisible = false;
            }

            return 0;
        }

        var view = CameraView.Of(camera);
        var drawn = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var visible = r.IsActiveAndEnabled && r.AddCommands(list, view);
            r.IsVisible = visible;
            if (visible)
            {
                drawn++;
            }
        }

        return drawn;
    }
}
