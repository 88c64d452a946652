/*
 * Applies environment presets to a loaded scene and checks what they leave on the light, the sky,
 * the fog, the ambient colour and the enemies' materials. Each test builds its objects inside the
 * load callback, chooses a preset through environmentDataIndex and then calls
 * ChangeCurrentEnvironment, which applies the chosen entry. The enemies' materials are shared
 * beyond a single scene, so the glow test also has to clean up after itself.
 */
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
            // The filled preset is the second entry, behind a blank one, so code that ignored the
            // index and took the first would fail.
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
        // The yaw of -30 reads back as 330, since angles are reported from 0 to 360.
        Assert.True(Vector3.Distance(new Vector3(50, 330, 0), light.Transform.EulerAngles) < 1e-3f);
        Assert.Equal(new Color(1, 128 / 255f, 0), light.Color);
        Assert.Same(dusk, environment.Sky);
        // Each channel is divided by 255: 51 gives 0.2, 102 gives 0.4 and 153 gives 0.6.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), environment.FogColor);
        // The ambient colour keeps the preset's alpha of 0 rather than being made opaque.
        Assert.Equal(new Color(0, 0, 1, 0), environment.AmbientColor);
        Assert.Equal(0.05f, environment.FogDensity);

        // A preset that gives no density leaves the fog as thick as it is.
        settings.environmentDataIndex = 0;
        settings.ChangeCurrentEnvironment();
        Assert.Equal(0.05f, environment.FogDensity);
    }

    /// <summary>
    /// The enemies' materials are shared by every enemy of every section, so each preset sets their glow afresh: a
    /// night section makes the cloth glow, and the day section after it takes the glow away again.
    /// </summary>
    [Fact]
    public void Each_preset_sets_the_enemies_glow_so_a_dark_preset_leaves_none_behind_for_the_next()
    {
        var presets = EnvironmentPresets.Shipped();
        int night = presets.IndexOf("night"), day = presets.IndexOf("day");
        var glowing = EnemyModels.Glowing;
        // Looks the entry up by reference, because the test needs the very material that the
        // close-combat palette uses, not one with equal values.
        var clothes = Array.Find(glowing, g => ReferenceEquals(g.Material, EnemyModels.CloseCombatPalette.Clothes));
        EnvironmentSettings settings = null!;
        _world.Load("sections", _ =>
        {
            settings = new SceneObject("Environment Settings").Add<EnvironmentSettings>();
            settings.environments = presets.All();
            settings.enemyGlowing = glowing;
        });
        try
        {
            // Night has to come first: only a cloth that already glows can show that the day
            // preset takes the glow away.
            settings.environmentDataIndex = night;
            settings.ChangeCurrentEnvironment();
            Assert.Equal(presets[night].EnemyGlow, clothes.Material.Emission);
            // The ranged enemy's cloth gets its own tint, so blue must still outweigh red under
            // the night glow.
            Assert.True(EnemyModels.RangedPalette.Clothes.Emission.B > EnemyModels.RangedPalette.Clothes.Emission.R, "the ranged enemy's cloth keeps its blue");

            settings.environmentDataIndex = day;
            settings.ChangeCurrentEnvironment();
            // Back to what each gives off in any light: none for the cloth, the boss's gold and steel their own gleam.
            Assert.All(glowing, g => Assert.Equal(new Color(g.Own.R, g.Own.G, g.Own.B), g.Material.Emission));
            Assert.Equal(Color.Black, clothes.Material.Emission);
        }
        finally
        {
            // The materials outlive this test, so the added glow is cleared even when an assertion
            // fails; otherwise later tests could start with the night's glow.
            foreach (var g in glowing) g.Apply(Color.Black);
        }
    }
}
