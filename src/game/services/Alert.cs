using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>One alert object: its message label.</summary>
public class Alert : Behaviour
{
    // Set in the template.
    internal TextLabel? alertText;

    public string AlertMessage
    {
        set
        {
            if (alertText.IsLive()) alertText.Text = value;
        }
    }
}
