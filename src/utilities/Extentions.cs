namespace TALMOR;

/// <summary>Showing and hiding, which mean activating and deactivating scene objects.</summary>
public static class Extentions
{
    public static void Show(this SceneObject obj) => obj.SetActive(true);

    public static void Hide(this SceneObject obj) => obj.SetActive(false);

    /// <summary>Activates the scene object that carries the component.</summary>
    public static void Show(this Component component) => component.Owner.SetActive(true);

    /// <summary>Deactivates the scene object that carries the component.</summary>
    public static void Hide(this Component component) => component.Owner.SetActive(false);

    /// <summary>Hides the object of each component, first to last.</summary>
    public static void Hide<T>(this T[] components) where T : Component
    {
        for (var i = 0; i < components.Length; i++) components[i].Hide();
    }
}
