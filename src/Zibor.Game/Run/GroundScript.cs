using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Scenes;

namespace Zibor.Game.Run;

/// <summary>A ground tile: once it falls behind the <see cref="Destroyer"/> it jumps ahead of the others, so the floor never ends.</summary>
public class GroundScript : Component
{
    public float step = 19.2f;
    public float multiplayer = 4f;

    protected override void LateUpdate()
    {
        if (Destroyer.instance is not { } destroyer)
        {
            return;
        }

        var p = Transform.Position;
        if (p.X > destroyer.Transform.Position.X - 10f)
        {
            Transform.Position = p with { X = p.X - (step * multiplayer) };
        }
    }
}

/// <summary>The holder of the ground tiles.</summary>
public class GroundContainer : Component
{
}

/// <summary>
/// The trigger area trailing behind the hero: food that reaches it has its container put away;
/// the hero reaching it restarts the level.
/// </summary>
public class Destroyer : Component, ITriggerListener2D
{
    public static Destroyer? instance;

    protected override void Awake() => instance = this;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player"))
        {
            SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
        }
        else if (other.CompareTag("Food"))
        {
            other.Transform.Parent?.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
