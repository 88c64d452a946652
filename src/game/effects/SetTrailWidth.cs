using Duskhand.Platform.Particles;

namespace TALMOR.Duskhand;

/// <summary>Gives the trail on its object the widths set here, when an event asks.</summary>
public class SetTrailWidth : Behaviour
{
    // Set in the scene.
    internal float startWidth;
    internal float endWidth;

    public void SetWidth()
    {
        var trail = Get<RibbonTrail>();
        if (!trail.IsLive()) return;
        trail.StartWidth = startWidth;
        trail.EndWidth = endWidth;
    }
}
