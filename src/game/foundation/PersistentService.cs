namespace TALMOR.Duskhand;

/// <summary>
/// The creation step of a service that lives for the whole run: the first one created keeps its static reference and
/// survives scene loads; every later copy destroys its own scene object.
/// </summary>
public static class PersistentService
{
    /// <summary>True when <paramref name="self"/> became the service; false when it destroyed itself as a duplicate.</summary>
    public static bool Claim<T>(ref T? service, T self) where T : Behaviour
    {
        if (service.IsLive() && !ReferenceEquals(service, self))
        {
            Objects.Destroy(self.Owner);
            return false;
        }
        service = self;
        Objects.KeepAcrossLoads(self.Owner);
        return true;
    }
}
