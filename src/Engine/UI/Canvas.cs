namespace Herdlands.Engine.UI;

/// <summary>
/// The root of an interface tree. Every canvas covers the whole window; its contents are laid out in canvas units
/// (a 1280×720 reference scaled to fit the window, the longer side extended). Higher sort orders draw on top and
/// get the pointer first. A canvas inside another canvas's tree is a root of its own.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Drawing and pointer order; ties keep the order in which the canvases came up.</summary>
    public int sortOrder;
    /// <summary>Whether Tab and the arrow keys may select widgets here (off for the in-game HUD, whose keys drive the animal).</summary>
    public bool keyboardNavigation = true;
    /// <summary>False makes the whole canvas transparent to the pointer (overlays, flashes).</summary>
    public bool receivesPointer = true;
    /// <summary>A full-window overlay: while it shows, canvases below it are neither drawn nor hit.</summary>
    public bool coversBelow;

    internal int enableSeq;
    /// <summary>The world marker this canvas carries, if any (its direct child pins it).</summary>
    [NotSerialized] internal UiWorldAnchor? worldPin;

    protected override void OnEnabled() => UiSystem.Of(Runtime.CurrentOrThrow).AddCanvas(this);
    protected override void OnDisabled() => UiSystem.Of(Runtime.CurrentOrThrow).RemoveCanvas(this);
}
