using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using TALMOR.Duskhand;

namespace Game.Tests.Flow;

[Collection("Engine")]
public sealed class EnvironmentSettingsTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_preset_moves_and_colours_the_light_and_sets_sky_fog_and_ambient_from_eight_bit_channels()
    {
        var dusk = SkyMaterial.Solid(new Color(0.3f, 0.2f, 0.4f));
        EnvironmentSettings settings = null!;
        DirectionalLight light = null!;
        SceneEnvironment environment = null!;
        _world.Load("lit", _ =>
        {
            environment = new SceneObject("Environment").Add<SceneEnvironment>();
            light = new SceneObject("Sun").Add<DirectionalLight>();
            settings = new SceneObject("Environment Settings").Add<EnvironmentSettings>();
            settings.directionalLight = light;
            settings.environmentDataIndex = 1;
            settings.environments = new[]
            {
                new EnvironmentData(),
                new EnvironmentData
                {
                    skyboxMat = dusk,
                    position = new Vector3(1, 20, 3),
                    rotation = new Vector3(50, -30, 0),
                    lightColor = new Color32(255, 128, 0),
                    fogColor = new Color32(51, 102, 153, 255),
                    ambientLightColor = new Color32(0, 0, 255, 0),
                    fogDensity = 0.05f,
                },
            };
        });

        settings.ChangeCurrentEnvironment();

        Assert.Equal(new Vector3(1, 20, 3), light.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(50, 330, 0), light.Transform.EulerAngles) < 1e-3f);
        Assert.Equal(new Color(1, 128 / 255f, 0), light.Color);
        Assert.Same(dusk, environment.Sky);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), environment.FogColor);
        Assert.Equal(new Color(0, 0, 1, 0), environment.AmbientColor);
        Assert.Equal(0.05f, environment.FogDensity);

        // A preset that gives no density leaves the fog as thick as it is.
        settings.environmentDataIndex = 0;
        settings.ChangeCurrentEnvironment();
        Assert.Equal(0.05f, environment.FogDensity);
    }
}
