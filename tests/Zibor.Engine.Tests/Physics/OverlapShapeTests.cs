/*
 * Checks Physics2D.OverlapCircle against distances worked out by hand for a turned box and a ball.
 * The constructor builds both shapes and steps the host once, and each test row then only queries.
 * A hit counts only if it carries the expected object's name.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Physics;

namespace Zibor.Engine.Tests.Physics;

public sealed class OverlapShapeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public OverlapShapeTests()
    {
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0, 0, 0);
        box.Transform.LocalRotation = 30f;
        box.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2f, 1f));

        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(10, 0, 0);
        ball.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    // Points in the box's own frame (it is turned 30°): inside, across a face, and off a corner where
    // both faces alone would still say "touching".
    [Theory]
    [InlineData(0f, 0f, 0.1f, true)]
    [InlineData(0f, 0.75f, 0.3f, true)]
    [InlineData(0f, 0.85f, 0.3f, false)]
    [InlineData(1.2f, 0.7f, 0.3f, true)]
    [InlineData(1.25f, 0.75f, 0.3f, false)]
    [InlineData(1.4f, 0f, 0.3f, false)]
    public void The_circle_test_agrees_with_the_geometry_of_a_turned_box(float localX, float localY, float radius, bool expected)
    {
        var (s, c) = MathF.SinCos(30f * MathF.PI / 180f);
        var world = new Vector2((localX * c) - (localY * s), (localX * s) + (localY * c));
        Assert.Equal(expected, Physics2D.OverlapCircle(world, radius) is { } hit && hit.GameObject.Name == "box");
    }

    [Theory]
    [InlineData(10.95f, 0f, 0.5f, true)]
    [InlineData(11.05f, 0f, 0.5f, false)]
    public void The_circle_test_agrees_with_the_distance_between_circles(float x, float y, float radius, bool expected) =>
        Assert.Equal(expected, Physics2D.OverlapCircle(new Vector2(x, y), radius) is { } hit && hit.GameObject.Name == "ball");
}
