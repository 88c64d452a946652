using System.Collections;
using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>
/// Switches scenes behind the transition overlay: the overlay covers the screen for a second, then the new scene loads
/// and replaces every loaded scene, this manager included. Each scene that has a manager uncovers itself in its first second.
/// </summary>
public class LevelManager : Singletone<LevelManager>
{
    public const string StartTrigger = "Start";

    private const float TransitionSeconds = 1f;

    // Set in the scene.
    internal Animator? transition;

    [NonSerialized] private WaitSeconds? _transitionWait;

    private WaitSeconds TransitionWait => _transitionWait ??= new WaitSeconds(TransitionSeconds);

    protected override void OnFirstFrame() => StartRoutine(Uncover());

    public void LoadMenuScene() => StartRoutine(LoadLevelAsynchronously(SceneNames.MenuScene));

    public void LoadGameScene() => StartRoutine(LoadLevelAsynchronously(SceneNames.GameScene));

    /// <summary>Reloads the active scene: a fresh attempt at the stored level.</summary>
    public void RestartLevel() => StartRoutine(LoadLevelAsynchronously(Engine.Require.Scenes.ActiveName));

    private IEnumerator Uncover()
    {
        if (transition.IsLive()) transition.Show();
        yield return TransitionWait;
        if (transition.IsLive()) transition.Hide();
    }

    private IEnumerator LoadLevelAsynchronously(string sceneName)
    {
        if (transition.IsLive())
        {
            transition.Show();
            transition.SetTrigger(StartTrigger);
        }
        yield return TransitionWait;
        var scenes = Engine.Require.Scenes;
        var loading = scenes.LoadAsync(sceneName);
        while (!loading.IsDone) yield return null;
        if (!loading.Failed) yield break;
        // The curtain must not stay down over a scene that never came: back to the menu, which shows why.
        if (sceneName != SceneNames.MenuScene && scenes.IsRegistered(SceneNames.MenuScene))
        {
            scenes.LoadAsync(SceneNames.MenuScene);
            yield break;
        }
        if (transition.IsLive()) transition.Hide();
    }
}
