using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;

namespace Zibor.Game.Widgets;

/// <summary>
/// An object that flies from one place to another and then disappears (coins flying to a wallet).
/// Callbacks attached to the handle <see cref="Move"/> returns run once, when that move lands.
/// </summary>
public class MoveFromPositionToPosition : Component, IMoveTarget
{
    public Transform? positionToMovefrom;

    public Transform? positionToMoveTo;

    /// <summary>Seconds the flight lasts.</summary>
    public float speedTime = 0.6f;

    public Ease type = Ease.InOutQuad;

    /// <summary>Played where the object lands, if set.</summary>
    public IParticleEffect? ps;

    public MoveHandle MoveDesc { get; } = new();

    /// <summary>Places the object at the start, shows it, and after <paramref name="waitTime"/> flies it to the target.</summary>
    public MoveHandle Move(float waitTime)
    {
        Tween.Cancel(GameObject);
        if (positionToMovefrom is not null)
        {
            Place(positionToMovefrom);
        }

        GameObject.SetActive(true);
        var target = positionToMoveTo is null ? Transform.LocalPosition : LocalTargetOf(positionToMoveTo);
        Tween.MoveLocal(GameObject, target, speedTime).SetEase(type).SetDelay(waitTime).SetOnComplete(OnComplete);
        return MoveDesc;
    }

    IMoveCompletion IMoveTarget.Move(float waitTime) => Move(waitTime);

    /// <summary>The landing: the object hides, the attached callbacks run, the effect plays.</summary>
    public void OnComplete()
    {
        GameObject.SetActive(false);
        MoveDesc.Run();
        ps?.Play();
    }

    private void Place(Transform at) => Transform.LocalPosition = LocalTargetOf(at);

    /// <summary>Where this object's local position puts it over <paramref name="at"/>: canvas centres for UI, world positions otherwise.</summary>
    private Vector3 LocalTargetOf(Transform at)
    {
        var mine = GameObject.GetComponent<UIRect>();
        var theirs = at.GameObject.GetComponent<UIRect>();
        if (mine is not null && theirs is not null)
        {
            var offset = theirs.Rect.Center - mine.Rect.Center;
            var p = Transform.LocalPosition;
            return new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
        }

        return Transform.Parent is { } parent ? parent.InverseTransformPoint(at.Position) : at.Position;
    }

    /// <summary>The completion handle of a move: callbacks appended here run at the next landing, then the list empties.</summary>
    public sealed class MoveHandle : IMoveCompletion
    {
        public List<Action> onComplete { get; } = [];

        /// <summary>Appends <paramref name="action"/>, then the emptying of the list, so the callbacks run once.</summary>
        public void SetOnComplete(Action action)
        {
            onComplete.Add(action);
            onComplete.Add(OnCompleteUncharging);
        }

        public void OnCompleteUncharging() => onComplete.Clear();

        internal void Run()
        {
            // A callback may attach new ones for the next move, after the emptying: run a copy.
            foreach (var callback in onComplete.ToArray())
            {
                callback();
            }
        }
    }
}
