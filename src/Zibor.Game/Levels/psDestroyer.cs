using Zibor.Engine.Core;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Levels;

/// <summary>Removes an effect's object once the effect has stopped playing.</summary>
public class psDestroyer : Component
{
    public ParticleSystem? ps;

    /// <summary>Put the finished burst away (inactive) for its owner to play again, rather than destroy it.</summary>
    public bool keepForReuse;

    protected override void Update()
    {
        if (ps is not null && !ps.IsPlaying)
        {
            if (keepForReuse)
            {
                GameObject.SetActive(false);
            }
            else
            {
                Destroy(GameObject);
            }
        }
    }
}
