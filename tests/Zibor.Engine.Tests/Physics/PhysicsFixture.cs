using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;
using Zibor.Tests.Shared;

namespace Zibor.Engine.Tests.Physics;

/// <summary>A headless runtime with a physics world, and builders for the few shapes the tests need.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected PhysicsFixture()
    {
        Host = new HeadlessHost();
        World = PhysicsWorld2D.Attach(Host.Runtime);
    }

    protected HeadlessHost Host { get; }

    protected PhysicsWorld2D World { get; }

    protected List<string> Journal { get; } = [];

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <inheritdoc cref="PhysicsShapes.Box"/>
    protected static GameObject Box(string name, float x, float y, float width = 1f, float height = 1f, RigidbodyType2D? body = null, bool trigger = false, int layer = 0) =>
        PhysicsShapes.Box(name, x, y, width, height, body, trigger, layer);

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    protected static GameObject Floor(int layer = 0) => Box("floor", 0f, -0.5f, 40f, 1f, layer: layer);

    protected Recorder Record(GameObject go) => go.AddComponent<Recorder>(r => r.Journal = Journal);

    protected static Vector2 Pos(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);
}

/// <summary>Writes every contact callback into a journal as "object.kind:other", and keeps the collisions.</summary>
public sealed class Recorder : Component, ICollisionListener2D, ITriggerListener2D
{
    public List<string> Journal { get; set; } = [];

    public List<Collision2D> Enters { get; } = [];

    /// <summary>Whether the world was locked during any callback (it must never be).</summary>
    public bool SawLockedWorld { get; private set; }

    public Action<Collision2D>? OnEnter { get; set; }

    public Action<Collider2D>? OnTrigger { get; set; }

    public int Stays { get; private set; }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Note("enter", collision.GameObject);
        Enters.Add(collision);
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        Check();
        Stays++;
    }

    public void OnCollisionExit2D(Collision2D collision) => Note("exit", collision.GameObject);

    public void OnTriggerEnter2D(Collider2D other)
    {
        Note("trigger", other.GameObject);
        OnTrigger?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        Check();
        Stays++;
    }

    public void OnTriggerExit2D(Collider2D other) => Note("untrigger", other.GameObject);

    private void Note(string kind, GameObject other)
    {
        Check();
        Journal.Add($"{Name}.{kind}:{other.Name}");
    }

    private void Check() => SawLockedWorld |= PhysicsWorld2D.Current.IsStepping;
}
