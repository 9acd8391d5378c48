using Herdlands.Engine;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>A water volume: while the animal stands in it, its water is what the drink button drinks.</summary>
public class WaterSource : Component
{
    /// <summary>The water drunk here.</summary>
    public Food? source;
    public Button? drinkButton;

    protected override void OnCreated()
    {
        if (drinkButton == null) drinkButton = InterfaceDrinkButton();
    }

    static Button? InterfaceDrinkButton()
    {
        var registry = MainController.instance;
        if (registry == null) return null;
        // The interface controller normally sits on the registry's own object; a heads-up display brought in
        // as a template lists it in the registry instead.
        var gui = registry.Owner.GetComponent<GUIController>() ?? registry.GetController<GUIController>();
        return gui?.drinkButton;
    }

    protected override void OnTriggerEnter(Collider other) => Stand(other);
    protected override void OnTriggerStay(Collider other) => Stand(other);

    protected override void OnTriggerExit(Collider other)
    {
        var consumer = ConsumerOf(other);
        if (consumer == null) return;
        SetShown(false);
        consumer.currentFood = null;
        consumer.inWaterZone = false;
    }

    void Stand(Collider other)
    {
        var consumer = ConsumerOf(other);
        if (consumer == null) return;
        // The interface may have been built after this volume was created.
        drinkButton ??= InterfaceDrinkButton();
        SetShown(true);
        consumer.currentFood = source;
        consumer.inWaterZone = true;
    }

    // The spawn pool's sphere and other trigger volumes on the animal do not stand in water.
    static FoodConsumer? ConsumerOf(Collider other)
    {
        if (other == null || other.isTrigger) return null;
        return other.Owner.GetComponent<FoodConsumer>();
    }

    void SetShown(bool shown)
    {
        var b = drinkButton;
        if (b != null && b.IsLive && b.Owner.ActiveSelf != shown) b.Owner.SetActive(shown);
    }
}
