namespace Zibor.Engine.Physics;

/// <summary>
/// A component that hears when the solid colliders of its object (or of the body it belongs to)
/// touch others. Each call comes after the physics step that found it; implement only those you
/// need, the others cost nothing.
/// </summary>
public interface ICollisionListener2D
{
    /// <summary>A collider of this object started touching another.</summary>
    void OnCollisionEnter2D(Collision2D collision)
    {
    }

    /// <summary>Called after each physics step while the two colliders keep touching (not on the step they met).</summary>
    void OnCollisionStay2D(Collision2D collision)
    {
    }

    void OnCollisionExit2D(Collision2D collision)
    {
    }
}

/// <summary>A component that hears when a trigger meets a collider, either of them its object's; <c>other</c> is the one of the other object.</summary>
public interface ITriggerListener2D
{
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    void OnTriggerStay2D(Collider2D other)
    {
    }

    void OnTriggerExit2D(Collider2D other)
    {
    }
}
