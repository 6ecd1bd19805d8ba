using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Engine.Scenes;

namespace Zibor.Game.Run;

/// <summary>On the hero's slide state: the slide's sound loop runs while the state lasts.</summary>
public sealed class OnSlideStart : StateHook
{
    public override void OnStateEnter(Animator animator) => animator.GetComponent<ICharacterSounds>()?.PlaySFXSlideLoop(true);

    public override void OnStateExit(Animator animator) => animator.GetComponent<ICharacterSounds>()?.PlaySFXSlideLoop(false);
}

/// <summary>A hook with no behaviour, kept for the state it marks.</summary>
public sealed class OnStopRunning : StateHook
{
}

/// <summary>On the hero's death state: the "Death" flag is taken back once the state is entered.</summary>
public sealed class OnDeath : StateHook
{
    public override void OnStateEnter(Animator animator) => animator.SetBool("Death", false);
}

/// <summary>On a trigger area of a platform: the platform's colliders become solid once the hero has entered it.</summary>
public class OnJumpedPlatform : Component, ITriggerListener2D
{
    public List<Collider2D> bxs = [];

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        foreach (var b in bxs)
        {
            if (b is not null)
            {
                b.Enabled = true;
            }
        }
    }
}

/// <summary>A trigger area that loads the current scene again when the hero enters it.</summary>
public class Restarter : Component, ITriggerListener2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player"))
        {
            SceneManager.LoadScene(SceneManager.ActiveScene.Name);
        }
    }
}
