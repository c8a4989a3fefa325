using Seesaw.Engine.Core;

namespace Coordination;

/// <summary>
/// Shows its mark (the map's "CloudPendingMark") while a cloud save has not yet reached the cloud,
/// so a player who is about to quit knows their last progress is still on its way.
/// </summary>
public sealed class CloudSaveMark : Component
{
    /// <summary>The mark, shown and hidden (scene setting).</summary>
    public SceneObject? mark;

    private DataManager? dm;

    public override void Start()
    {
        dm = GameManager.Of(World)?.dm;
        Refresh();
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        bool pending = dm is { IsDestroyed: false } && dm.GetCloudToggleState() && dm.HasUnsavedCloudRecord;
        if (mark is not null && mark.ActiveSelf != pending) mark.SetActive(pending);
    }
}
