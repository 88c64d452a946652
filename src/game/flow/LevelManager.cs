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
    [NonSerialized] private bool _switching;

    /// <summary>A scene switch is under way; further requests are ignored until the new scene replaces this one.</summary>
    public bool IsSwitching => _switching;

    private WaitSeconds TransitionWait => _transitionWait ??= new WaitSeconds(TransitionSeconds);

    protected override void OnFirstFrame() => StartRoutine(Uncover());

    public void LoadMenuScene() => SwitchTo(SceneNames.MenuScene);

    public void LoadGameScene() => SwitchTo(SceneNames.GameScene);

    /// <summary>Reloads the active scene: a fresh attempt at the stored level.</summary>
    public void RestartLevel() => SwitchTo(Engine.Require.Scenes.ActiveName);

    // A second request while the curtain closes would load twice and could act on the scene it is leaving.
    private void SwitchTo(string sceneName)
    {
        if (_switching) return;
        _switching = true;
        StartRoutine(LoadLevelAsynchronously(sceneName));
    }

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
        // This scene stays: let the player try again.
        _switching = false;
        if (transition.IsLive()) transition.Hide();
    }
}
