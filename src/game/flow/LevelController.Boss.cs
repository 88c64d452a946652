/*
 * Finds the boss from which the opening camera flight starts, null without one.
 */
namespace TALMOR.Duskhand;

public partial class LevelController
{
    partial void LocateBoss(ref SceneObject? boss) => boss = Objects.FindFirst<BossController>()?.Owner;
}
