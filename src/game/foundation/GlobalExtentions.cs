using Duskhand.Platform;

/// <summary>Showing and hiding for code outside the game's namespaces.</summary>
public static class Extentions
{
    public static void Show(this SceneObject obj) => obj.SetActive(true);

    public static void Hide(this SceneObject obj) => obj.SetActive(false);

    /// <summary>Activates the object of each component, first to last.</summary>
    public static void Show<T>(this T[] components) where T : Component
    {
        for (var i = 0; i < components.Length; i++) components[i].Owner.SetActive(true);
    }

    /// <summary>Deactivates the object of each component, first to last.</summary>
    public static void Hide<T>(this T[] components) where T : Component
    {
        for (var i = 0; i < components.Length; i++) components[i].Owner.SetActive(false);
    }
}
