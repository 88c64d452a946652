namespace TALMOR;

/// <summary>The confetti kinds, in the order of the templates in the "Confettis" resource folder.</summary>
public enum ParticleType
{
    ConfettiBlastRainbow = 0,
    ConfettiDirectionalRainbow = 1,
    ConfettiShowerRainbow = 2,
}

/// <summary>Spawns confetti by kind from the templates it loads, once, from the resource folder "Confettis".</summary>
public class ParticleManager : Singleton<ParticleManager>
{
    public const string ResourceFolder = "Confettis";

    [NonSerialized] internal SceneObject[] _allConfetti = [];

    protected override void OnAwake()
    {
        base.OnAwake();
        _allConfetti = Assets.LoadAll<SceneObject>(ResourceFolder);
    }

    /// <summary>A copy of the kind's template at the given placement, or none (with an error in the log) when the set has no such template.</summary>
    public SceneObject? SpawnConfetti(ParticleType particleType, Vector3 position, Quaternion rotation)
    {
        var index = (int)particleType;
        if (index >= 0 && index < _allConfetti.Length && _allConfetti[index].IsLive())
            return Objects.Instantiate(_allConfetti[index], position, rotation);
        Log.Error("The Particle " + particleType + " Prefab is not found. Please import the correct package.");
        return null;
    }
}
