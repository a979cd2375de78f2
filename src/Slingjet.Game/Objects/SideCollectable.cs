namespace Slingjet.Game.Objects;

/// <summary>A coin: counted for this visit only.</summary>
public sealed class SideCollectable : Collectable
{
    public override void Collect() => base.Collect();
}
