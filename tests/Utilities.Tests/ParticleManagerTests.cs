/*
 * Checks that ParticleManager turns a confetti kind into a placed copy of a template, or logs an
 * error and gives back null when the loaded set has none for that kind. LoadWith fills the
 * resource folder and then loads a scene that builds the manager; the tests call SpawnConfetti on
 * what it returns. xUnit makes a new class instance, and so a new world, for each test case.
 */
using System.Numerics;
using Duskhand.Platform;
using TALMOR;

namespace Utilities.Tests;

[Collection("Engine")]
public sealed class ParticleManagerTests : IDisposable
{
    private readonly UtilityWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ParticleManager LoadWith(params string[] kinds)
    {
        // Registration comes before the load, so the folder is already filled when the scene
        // builds the manager.
        foreach (var kind in kinds) _world.Engine.Resources.Register($"{ParticleManager.ResourceFolder}/{kind}", SceneObject.Template(kind));
        ParticleManager manager = null!;
        _world.Load("confetti", _ => manager = new SceneObject("Particles").Add<ParticleManager>());
        return manager;
    }

    [Theory]
    [InlineData(ParticleType.ConfettiBlastRainbow, "Blast")]
    [InlineData(ParticleType.ConfettiDirectionalRainbow, "Directional")]
    [InlineData(ParticleType.ConfettiShowerRainbow, "Shower")]
    public void Each_kind_spawns_a_copy_of_its_template_in_the_folder_order_at_the_placement(ParticleType kind, string template)
    {
        var manager = LoadWith("Blast", "Directional", "Shower");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var copy = manager.SpawnConfetti(kind, new Vector3(1, 2, 3), rotation);

        Assert.NotNull(copy);
        Assert.StartsWith(template, copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(rotation, copy.Transform.Rotation);
    }

    [Fact]
    public void A_kind_missing_from_the_set_logs_the_error_and_spawns_nothing()
    {
        var manager = LoadWith("Blast");

        Assert.Null(manager.SpawnConfetti(ParticleType.ConfettiShowerRainbow, Vector3.Zero, Quaternion.Identity));

        Assert.Contains("The Particle ConfettiShowerRainbow Prefab is not found. Please import the correct package.", _world.Messages(LogLevel.Error));
    }
}
