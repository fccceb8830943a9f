/*
 * Registers preview scenes under fixed names and fills them. All but the portraits sheet share one
 * Build, which sets up a camera, the complete outcome screens, a local ad network and a
 * PreviewDriver told by number what to show. On its first frame the driver opens a screen or asks
 * for ads, and it then checks each frame until an ad overlay can be shown.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Scenes that put one reward screen or ad overlay up over a plain backdrop, for checking them by eye and
/// for screenshots.</summary>
public static class RewardsPreview
{
    public const string Coins = "Preview.Coins";
    public const string SkinProgress = "Preview.Skin";
    public const string Interstitial = "Preview.Interstitial";
    public const string Rewarded = "Preview.Rewarded";
    public const string Debugger = "Preview.Debugger";
    public const string Chests = "Preview.Chests";

    /// <summary>
    /// The numbers are what PreviewDriver tests for, so a new preview needs its own number here and
    /// a matching case there.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Coins, s => Build(s, 0));
        runtime.Scenes.Register(SkinProgress, s => Build(s, 1));
        runtime.Scenes.Register(Interstitial, s => Build(s, 2));
        runtime.Scenes.Register(Rewarded, s => Build(s, 3));
        runtime.Scenes.Register(Debugger, s => Build(s, 4));
        runtime.Scenes.Register(Chests, s => Build(s, 5));
        runtime.Scenes.Register(PortraitsPreview.SceneName, PortraitsPreview.Build);
    }

    /// <summary>
    /// Every preview gets the full set of screens, all inactive; the driver opens at most one. Its
    /// fields must be set before its first frame, which uses them without a null check.
    /// </summary>
    static void Build(Scene scene, int what)
    {
        var settings = scene.Runtime.Rendering.Settings;
        settings.SkyColor = Color.Hex(0x8EC5F0);
        var camGo = scene.CreateObject("Camera");
        camGo.Transform.Position = new Vector3(0, 2, 6);
        camGo.Tag = "MainCamera";
        camGo.AddComponent<Camera>();
        scene.CreateObject("GlobalConfig").AddComponent<GlobalConfig>();
        var parts = OutcomeScreens.Build(scene);
        var net = scene.CreateObject("Local ad network").AddComponent<LocalAdNetwork>();
        net.Configure(AdsSettings.Of(scene.Runtime).network);
        var driver = scene.CreateObject("Preview").AddComponent<PreviewDriver>();
        driver.what = what;
        driver.parts = parts;
        driver.network = net;
    }

    sealed class PreviewDriver : Component
    {
        public int what;
        public OutcomeScreens.Parts? parts;
        public LocalAdNetwork? network;
        /// <summary>
        /// Set when an overlay is shown, so OnFrame does not open it again on the next frame or
        /// after it is closed.
        /// </summary>
        bool _shown;

        protected override void OnFirstFrame()
        {
            if (what == 0) parts!.WinScreen.SetActive(true);
            if (what == 1) parts!.SkinScreen.SetActive(true);
            if (what == 5)
            {
                parts!.ChestsScreen.SetActive(true);
                StartSequence(OpenSome());
            }
            // The key is set before Initialize so that the network starts with it.
            network!.SetSdkKey(AdsSettings.Of(Runtime).sdkKey);
            network.Initialize();
            var keys = AdsSettings.Of(Runtime).androidKeys;
            if (what >= 2)
            {
                network.LoadInterstitial(keys.interKey);
                network.LoadRewardedAd(keys.rvKey);
            }
            network.CreateBanner(keys.bannerKey);
            network.ShowBanner(keys.bannerKey);
        }

        // Part way through a visit: the first three keys spent, three more from the video, one of them on the skin.
        IEnumerator<Wait> OpenSome()
        {
            var ui = parts!.ChestsUi;
            // Positions in ChestList, one per key. The list needs at least nine entries for the
            // last of them.
            int[] order = { 0, 4, 8 };
            foreach (int i in order)
            {
                yield return Wait.Seconds(0.6f);
                ui.ChestList[i].GetReward();
            }
            yield return Wait.Seconds(0.6f);
            ui.Get3.GameObject.SetActive(false);
            ui.Chests.DisableNoThanksButton();
            ui.Chests.ResetKeys();
            // Takes the count after the three openings, so the skin falls to the next chest
            // opened, the one at index 2 below. Without a skin to give, the number is left alone.
            if (ui.Chests.SkinForChest != null) ui.Chests.ChestNumberForSkin = ui.Chests.ChestsOpened;
            yield return Wait.Seconds(0.4f);
            ui.ChestList[2].GetReward();
        }

        protected override void OnFrame()
        {
            // Initialising and loading finish at some later time, so this is checked every frame.
            // The coins and skin previews leave here at once, as they show no overlay.
            if (_shown || what < 2 || network == null || !network.IsInitialized) return;
            var keys = AdsSettings.Of(Runtime).androidKeys;
            // Needs no loaded ad, so it opens as soon as the network is initialised, while the two
            // cases below also wait for their ad to be ready.
            if (what == 4) { _shown = true; network.ShowMediationDebugger(); return; }
            if (what == 2 && network.IsInterstitialReady(keys.interKey)) { _shown = true; network.ShowInterstitial(keys.interKey); }
            if (what == 3 && network.IsRewardedAdReady(keys.rvKey)) { _shown = true; network.ShowRewardedAd(keys.rvKey); }
        }
    }
}
