using Slingjet.Engine;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Objects;

/// <summary>
/// One of a level's few main collectables, remembered across visits by its id: one collected in an earlier visit
/// shows translucent and can be taken again without being saved twice.
/// </summary>
public sealed class MainCollectable : Collectable
{
    /// <summary>Identity within the level; the saved list is matched on it alone.</summary>
    public int id;
    /// <summary>Alpha of the sprite when collected in an earlier visit.</summary>
    public float opacity = 0.2f;
    public bool hasBeenCollectedBefore;
    /// <summary>
    /// A light ring drawn around a star collected before: at its faint alpha the star alone is hard to make out
    /// on the dark back walls. Hidden until then, and again once it is taken.
    /// </summary>
    public SpriteRenderer? outline;

    /// <summary>Alpha of the outline around a star collected before.</summary>
    public const float OutlineAlpha = 0.75f;

    public override void Collect()
    {
        if (outline != null) outline.Alpha = 0f;
        base.Collect();
    }

    public override void TurnOff()
    {
        base.TurnOff();
        hasBeenCollectedBefore = true;
    }

    public bool HasBeenCollectedBefore() => hasBeenCollectedBefore;

    public void SetCollected(bool collected)
    {
        hasBeenCollectedBefore = collected;
        var sprite = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sprite != null) sprite.Color = new Color(1f, 1f, 1f, opacity);
        if (outline != null) outline.Alpha = collected ? OutlineAlpha : 0f;
    }

    public int GetId() => id;

    // The record a pickup hands over, made with the star and filled when it is taken: a pickup makes nothing.
    private readonly MinifiedMainCollectable record = new();

    /// <summary>The saved reference to this star as it is taken: its id, name and position now.</summary>
    public MinifiedMainCollectable Record()
    {
        record.id = id;
        record.name = GameObject.Name;
        record.position = Transform.Position;
        return record;
    }
}
