namespace Marrowfen;

/// <summary>A vent of the map: where an imposter lands, and the vents it leads on to.</summary>
public sealed class VentItem : BaseItem
{
    public int ventId = -1;
    public List<VentItem> linkedVents = [];

    protected override void OnCreated()
    {
        type = OprationType.Vent;
        interactive = true;
        base.OnCreated();
    }
}
