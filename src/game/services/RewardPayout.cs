using TALMOR.Duskhand;

/// <summary>What a watched rewarded ad pays, by its reward kind, in the scene that is running when it is paid.</summary>
public static class RewardPayout
{
    public static void Pay(RewardID id)
    {
        switch (id)
        {
            case RewardID.ExtraRewards:
                if (Objects.FindFirst<GameController>() is not { } game) return;
                game._isExtra = true;
                game.UpdateCurrency();
                break;
            case RewardID.Revive:
                Revive();
                break;
            case RewardID.OpenGift:
                OpenGift();
                break;
            default:
                Log.Info($"The reward {id} pays nothing in this game.");
                break;
        }
    }

    // Only a level lost at its last life is revived: the reward of an ad watched just before a win, or after the
    // scene moved on, must not reopen a finished level and count another play.
    private static void Revive()
    {
        if (Objects.FindFirst<GameController>() is not { } game || !game.HasLost) return;
        if (Objects.FindFirst<PlayerController>() is { } player) player.Revive();
        game.Revive();
    }

    private static void OpenGift()
    {
        if (Objects.FindFirst<WeaponSelection>() is not { } selection) return;
        selection.SelectWeapon(true);
        if (Objects.FindFirst<Item>() is { } panel) panel.CloseUnlockedItemPanel();
    }
}
