namespace Duskhand.Platform.UI;

/// <summary>
/// Marks a page as a card over the game (an offer, an advertisement, a rating request). Only one card shows at a time:
/// a card that would open while another shows waits for it (see <see cref="UiSystem.CardsShowing"/>).
/// </summary>
public sealed class ModalCard : Behaviour
{
    protected override void OnEnabled() => UiSystem.Of(OwnerEngine!).CardsShowing++;

    protected override void OnDisabled()
    {
        if (OwnerEngine is { } engine) UiSystem.Of(engine).CardsShowing--;
    }
}
