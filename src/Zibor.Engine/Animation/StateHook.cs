namespace Zibor.Engine.Animation;

/// <summary>
/// Code attached to a state: told when an animator enters it, on each frame it plays there, and when
/// it leaves (the old state's exit comes before the new state's enter). An exception is logged with
/// the object's name and does not stop the animator.
/// </summary>
public abstract class StateHook
{
    public virtual void OnStateEnter(Animator animator)
    {
    }

    public virtual void OnStateUpdate(Animator animator)
    {
    }

    public virtual void OnStateExit(Animator animator)
    {
    }
}
