using Zibor.Engine.Core;
using Zibor.Engine.Physics;
using Zibor.Game.Levels;
using Zibor.Game.Sound;

namespace Zibor.Game.Run;

/// <summary>A group of pickups: hidden until the hero enters its area ahead of them, like food, but without food pictures.</summary>
public class ItemContainer : FoodScriptContainer
{
    protected override bool GivesPictures => false;

    protected override FoodScript? ItemOf(GameObject child) => child.GetComponent<ItemScript>();
}

/// <summary>A pickup (money bag, basket, star), collected when the hero enters its trigger area.</summary>
public class ItemScript : FoodScript
{
    public ItemCounter.Type itemType;

    /// <summary>Not used.</summary>
    public bool triggerEntered;

    /// <summary>Not used.</summary>
    public bool enteredCol;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        // The hero's colliders may cross it together: the first one collects it.
        if (!other.CompareTag("Player") || !GameObject.ActiveSelf)
        {
            return;
        }

        PlatformerCharacter2D.instance?.item?.Add(1, (int)itemType);
        var controller = GameController.instance;
        switch (itemType)
        {
            case ItemCounter.Type.bags:
                SoundManager.PlaySFXCollected();
                if (controller is not null)
                {
                    ScoreLevel.instance?.IncreaseScore(controller.scoreItemFlouss);
                    controller.InstantiateFloussParticle(Transform.Position);
                }

                break;
            case ItemCounter.Type.sukhra:
                SoundManager.PlaySFXCollectedBasket();
                if (controller is not null)
                {
                    ScoreLevel.instance?.IncreaseScore(controller.scoreItemSukhra);
                    controller.InstantiateSukhraParticle(Transform.Position);
                }

                break;
            default:
                SoundManager.PlaySFXCollected();
                break;
        }

        GameObject.SetActive(false);
    }
}
