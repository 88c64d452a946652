namespace TALMOR;

/// <summary>Switches the log off when its scene starts, so a release scene writes no log lines at all.</summary>
public class DisableLog : Behaviour
{
    protected override void OnFirstFrame() => Log.Enabled = false;
}

/// <summary>Hides its own object when the scene starts: debugging aids laid out in the scene stay out of sight until something shows them.</summary>
public class DebugArea : Behaviour
{
    protected override void OnFirstFrame() => Owner.SetActive(false);
}
