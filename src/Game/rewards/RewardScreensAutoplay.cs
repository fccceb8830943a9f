using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What an autoplayer taps on the screens after a win: the skin progress and coins screens decline their
/// offers (or take the videos when videos are on), and the chests screen goes as <see cref="ChestsAutoplay"/> says.</summary>
public static class RewardScreensAutoplay
{
    /// <summary>The button to press on the reward screen that is up, if any can be pressed now.</summary>
    public static Button? Pick(WinScreenSkin? skin, WinScreenCoins? coins, ChestsScreen? chests, bool videos)
    {
        if (skin != null && skin.GameObject.ActiveInHierarchy)
        {
            var t = skin.Transform;
            if (videos) { var v = Pressable(t, "Get skin") ?? Pressable(t, "Add progress"); if (v != null) return v; }
            return Pressable(t, "No thanks");
        }
        if (coins != null && coins.GameObject.ActiveInHierarchy && !coins.Claimed)
        {
            var t = coins.Transform;
            if (videos) { var v = Pressable(t, "Video"); if (v != null) return v; }
            return Pressable(t, "No thanks");
        }
        if (chests != null && chests.GameObject.ActiveInHierarchy) return ChestsAutoplay.Pick(chests);
        return null;
    }

    /// <summary>The named button of a screen when a tap on it would do something now.</summary>
    public static Button? Pressable(Transform screen, string name)
    {
        var b = screen.Find(name)?.GameObject.GetComponent<Button>();
        return b != null && b.GameObject.ActiveInHierarchy && b.Enabled && b.Interactable ? b : null;
    }
}
