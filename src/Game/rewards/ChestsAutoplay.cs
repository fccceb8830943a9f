using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What an autoplayer taps on the chests screen: the next closed chest while keys are left; once they are
/// spent, the get-three-keys video while it is offered (a plain autoplay run opens all nine), else no thanks.</summary>
public static class ChestsAutoplay
{
    public static Button? Pick(ChestsScreen screen)
    {
        if (screen.keysCount > 0)
        {
            var chests = screen._chests;
            for (int i = 0; i < chests.Length; i++)
            {
                var c = chests[i];
                if (c == null || c.IsOpened || c._button == null) continue;
                return Usable(c._button);
            }
            return null;
        }
        if (screen._get3Button != null && screen.KeysResetedCount < ChestsScreen.MaxKeyResets)
        {
            var get3 = Usable(screen._get3Button.GetComponent<Button>());
            if (get3 != null) return get3;
        }
        return screen._noThanksButton != null ? Usable(screen._noThanksButton.GetComponent<Button>()) : null;
    }

    static Button? Usable(Button? b) => b != null && b.GameObject.ActiveInHierarchy && b.Enabled && b.Interactable ? b : null;
}
