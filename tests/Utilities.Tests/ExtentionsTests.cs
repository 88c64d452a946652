/*
 * Checks that the Show and Hide helpers switch the active state of a scene object, whether they
 * are given the object, a component on it or an array of components. The state is read from
 * ActiveSelf on the owner after each call.
 */
using Duskhand.Platform;

namespace Utilities.Tests;

[Collection("Engine")]
public sealed class ExtentionsTests : IDisposable
{
    private readonly UtilityWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An empty behaviour, there only so that the helpers have a component to receive.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void Show_and_hide_switch_the_object_of_an_object_or_a_component()
    {
        var obj = new SceneObject("o");
        var marker = obj.Add<Marker>();

        TALMOR.Extentions.Hide(obj);
        Assert.False(obj.ActiveSelf);
        TALMOR.Extentions.Show(marker);
        Assert.True(obj.ActiveSelf);
        TALMOR.Extentions.Hide(marker);
        Assert.False(obj.ActiveSelf);
        TALMOR.Extentions.Show(obj);
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void Hiding_an_array_hides_each_object_and_an_empty_array_does_nothing()
    {
        var markers = new[] { new SceneObject("a").Add<Marker>(), new SceneObject("b").Add<Marker>() };

        TALMOR.Extentions.Hide(markers);
        // Passes if it returns without throwing.
        TALMOR.Extentions.Hide(Array.Empty<Marker>());

        Assert.All(markers, m => Assert.False(m.Owner.ActiveSelf));
    }
}
