using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>The health bar of each boss in the level sections: a red slider under the in-play interface, floating over the boss's head.</summary>
internal static class BossHud
{
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 Size = new(320, 34);

    public static void Attach(SceneObject hud, IEnumerable<SceneObject> sections)
    {
        foreach (var section in sections)
        foreach (var boss in section.GetAllInChildren<BossController>(includeInactive: true))
        {
            var slider = UiFactory.CreateSlider(hud, "Boss Health", Size, background: new Color(0.1f, 0.05f, 0.05f, 0.85f), fill: new Color(0.9f, 0.12f, 0.1f));
            slider.Owner.Get<RectTransform>()!.Place(TopLeft, Size, new Vector2(-2000, 2000));
            slider.Interactable = false;
            foreach (var image in slider.Owner.GetAllInChildren<Image>()) image.BlocksPointer = false;
            slider.Owner.Add<FollowOverHead>().point = boss.Transform.GetChild(1);
            boss._healthSlider = slider;
            slider.Owner.SetActive(false);
        }
    }
}
