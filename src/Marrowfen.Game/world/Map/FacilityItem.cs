namespace Marrowfen;

/// <summary>
/// A sabotage facility of the map. It only places the facility's button on the main map: repairs happen
/// at task stations, so it is never offered for use.
/// </summary>
public sealed class FacilityItem : BaseItem
{
    public int facilityId;

    public int FacilityId() => facilityId;

    protected override void OnCreated()
    {
        type = OprationType.None;
        interactive = false;
        base.OnCreated();
    }
}
