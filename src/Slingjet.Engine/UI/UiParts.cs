namespace Slingjet.Engine;

/// <summary>
/// The interface components of one object, looked up once and kept until its components change: the interface is
/// walked twice a frame (pointer, then drawing), and each walk asked every node for five kinds of component.
/// </summary>
internal sealed class UiParts
{
    private int version = -1;

    public Canvas? Canvas { get; private set; }
    public UiGroup? Group { get; private set; }
    public UiRect? Rect { get; private set; }
    public UiGraphic? Graphic { get; private set; }
    public UiSelectable? Selectable { get; private set; }

    public static UiParts Of(GameObject gameObject)
    {
        var parts = gameObject.UiParts ??= new UiParts();
        if (parts.version != gameObject.ComponentsVersion)
        {
            parts.version = gameObject.ComponentsVersion;
            parts.Canvas = gameObject.GetComponent<Canvas>();
            parts.Group = gameObject.GetComponent<UiGroup>();
            parts.Rect = gameObject.GetComponent<UiRect>();
            parts.Graphic = gameObject.GetComponent<UiGraphic>();
            parts.Selectable = gameObject.GetComponent<UiSelectable>();
        }
        return parts;
    }
}
