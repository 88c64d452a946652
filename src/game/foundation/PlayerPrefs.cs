namespace TALMOR.Duskhand;

/// <summary>
/// The game's door to the preference store. Every set is on persistent storage before it returns, so a process that
/// ends right afterwards keeps the value. A boolean is stored as the text "True" or "False".
/// </summary>
public class PlayerPrefs
{
    public static void SetInt(string m_Key, int m_Value)
    {
        Prefs.SetInt(m_Key, m_Value);
        Prefs.Save();
    }

    public static int GetInt(string m_Key, int m_DefaultValue) => Prefs.GetInt(m_Key, m_DefaultValue);

    /// <summary>
    /// The stored integer held within <paramref name="minimum"/> and <paramref name="maximum"/>: a hand-edited or
    /// damaged value beyond them reads as the nearer limit, with a warning in the log.
    /// </summary>
    public static int GetIntWithin(string m_Key, int m_DefaultValue, int minimum, int maximum)
    {
        var stored = Prefs.GetInt(m_Key, m_DefaultValue);
        var value = Math.Clamp(stored, minimum, maximum);
        if (value != stored) Log.Warning($"The stored value of '{m_Key}' is {stored}, outside {minimum} to {maximum}; {value} is used instead.");
        return value;
    }

    /// <summary>Adds <paramref name="change"/> to <paramref name="value"/>, stopping at the limits instead of wrapping round.</summary>
    public static int AddWithin(int value, int change, int minimum, int maximum) => (int)Math.Clamp((long)value + change, minimum, maximum);

    public static void SetFloat(string m_Key, float m_Value)
    {
        Prefs.SetFloat(m_Key, m_Value);
        Prefs.Save();
    }

    public static float GetFloat(string m_Key, float m_DefaultValue) => Prefs.GetFloat(m_Key, m_DefaultValue);

    public static void SetString(string m_Key, string m_Value)
    {
        Prefs.SetString(m_Key, m_Value);
        Prefs.Save();
    }

    public static string GetString(string m_Key, string m_DefaultValue) => Prefs.GetString(m_Key, m_DefaultValue);

    public static void SetBool(string m_Key, bool m_Value) => SetString(m_Key, m_Value ? "True" : "False");

    /// <summary>
    /// The stored boolean, or the default when none is stored. A hand-edited text that is no boolean word
    /// (letter case and surrounding blanks aside) also gives the default, with a warning in the log.
    /// </summary>
    public static bool GetBool(string m_Key, bool m_DefaultValue)
    {
        var fallback = m_DefaultValue ? "True" : "False";
        var text = Prefs.GetString(m_Key, fallback);
        if (bool.TryParse(text, out var value)) return value;
        Log.Warning($"The stored value of '{m_Key}' is \"{text}\", which is neither True nor False; {fallback} is used instead.");
        return m_DefaultValue;
    }
}
