/*
 * Checks the order in which house ads appear: the built-in catalogue first, then cards registered
 * in the engine's resources, then from the start again. ShowInTurn loads, shows and closes one
 * interstitial after another and collects the titles.
 */
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Services;

namespace Platform.Tests.Services;

[Collection("Engine")]
public sealed class HouseAdRotationTests
{
    private static List<string> ShowInTurn(HeadlessRunner run, int count)
    {
        // A new network begins its rotation at the first card, so the two calls in the test do not
        // affect each other.
        var network = new HouseAdNetwork(HouseAdMode.Ready, seed: 1);
        var titles = new List<string>();
        for (var i = 0; i < count; i++)
        {
            network.Load(AdFormat.Interstitial, "unit");
            // The network is not attached to the engine here, so its load is advanced by hand.
            network.Tick(HouseAdNetwork.ReadyLoadSeconds + 0.1f);
            network.Show(AdFormat.Interstitial, "unit");
            var card = network.ShownCard!;
            titles.Add(card.title!.Text);
            card.Close();
            run.Frames(1);
        }
        return titles;
    }

    [Fact]
    public void The_house_shows_its_catalogue_in_turn_and_then_the_cards_a_game_keeps_in_the_store()
    {
        using var run = new HeadlessRunner();
        var catalogue = HouseAdNetwork.Catalogue.Select(a => a.Title).ToList();
        // One show more than there are cards proves the wrap to the first.
        Assert.Equal([.. catalogue, catalogue[0]], ShowInTurn(run, catalogue.Count + 1));

        var tip = new HouseAd("TIP: TEST", "A game's own card.", Color.White, HouseAdPicture.Circle);
        // Registered before the second call, whose network then finds the card between the last
        // catalogue entry and the wrap.
        run.Engine.Resources.Register(HouseAdNetwork.GameCardsPath, new[] { tip });
        Assert.Equal([.. catalogue, tip.Title, catalogue[0]], ShowInTurn(run, catalogue.Count + 2));
    }
}
