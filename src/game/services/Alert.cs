using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>One alert object: its message label.</summary>
public class Alert : Behaviour
{
    // Set in the template.
    internal TextLabel? alertText;

    /// <summary>The row it shows in while other alerts show too (0 at the spawn point).</summary>
    [NonSerialized] internal int Row;

    public string AlertMessage
    {
        set
        {
            if (alertText.IsLive()) alertText.Text = value;
        }
    }
}
