namespace Marrowfen;

/// <summary>The security-camera console: a living player's use button opens the four views.</summary>
public sealed class MonitoringItem : BaseItem
{
    protected override void OnCreated()
    {
        type = OprationType.Monitoring;
        interactive = true;
        base.OnCreated();
    }
}

/// <summary>The thermal-imaging console: its button opens the map of head counts.</summary>
public sealed class ThemalImagingBtnItem : BaseItem
{
    protected override void OnCreated()
    {
        type = OprationType.ThemalImaging;
        interactive = true;
        base.OnCreated();
    }
}
