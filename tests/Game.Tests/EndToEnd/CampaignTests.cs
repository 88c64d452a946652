namespace Game.Tests.EndToEnd;

/// <summary>
/// The whole campaign for five seeds: the longest runs of the suite, all started at once, each in a process of its own,
/// beside the tests that share the engine here.
/// </summary>
public sealed class CampaignTests : IClassFixture<CampaignTests.Runs>
{
    public static readonly TheoryData<int> Seeds = new() { 1, 2, 3, 4, 5 };

    private const string Campaign = nameof(PlayThroughTests.The_bot_wins_the_whole_campaign_bosses_included_and_wraps_to_level_one);

    public sealed class Runs
    {
        public Runs()
        {
            foreach (var seed in Seeds) SideBySide.Start<PlayThroughTests>(Campaign, seed);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public Task The_bot_wins_the_whole_campaign_bosses_included_and_wraps_to_level_one(int seed) => SideBySide.Run<PlayThroughTests>(Campaign, seed);
}
