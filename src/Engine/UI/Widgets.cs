namespace Herdlands.Engine;

/// <summary>A line or block of interface text.</summary>
public class Text : Component
{
    public string text = "";
}

/// <summary>A clickable interface button; a locked one ignores clicks.</summary>
public class Button : Component
{
    public bool interactable = true;
    public EventList onClick = new();

    /// <summary>What a click does: runs the bound calls when the button is usable.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }
}

/// <summary>A horizontal or vertical interface slider; the value stays within its range.</summary>
public class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    [Serialized] float _value;

    public float value
    {
        get => _value;
        set => _value = value < minValue ? minValue : (value > maxValue ? maxValue : value);
    }
}
