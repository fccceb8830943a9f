using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The lobby with the skins collection open over a progress that shows every kind of tile, on its first or
/// second page: for checking it by eye and for screenshots.</summary>
public static class CollectionPreview
{
    public const string FirstPage = "Preview.Collection";
    public const string SecondPage = "Preview.Collection2";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(FirstPage, s => Build(s, 1));
        runtime.Scenes.Register(SecondPage, s => Build(s, 2));
    }

    static void Build(Scene scene, int page)
    {
        var lobby = LobbyScene.Build(scene, scene.Runtime);
        var driver = scene.CreateObject("Preview").AddComponent<Driver>();
        driver.parts = lobby.Collection;
        driver.page = page;
    }

    sealed class Driver : Component
    {
        public SkinsCollectionUi.Parts? parts;
        public int page;

        protected override void OnFirstFrame()
        {
            var data = SaveData.Of(Runtime);
            data.globalLevelNumber = 7;
            data.globalMoneyCount = 2000;
            var config = FindFirst<GlobalConfig>(true);
            if (config == null || parts == null) return;
            // By look: a level skin part way, an owned one worn, a priced one within reach, videos part watched.
            foreach (var s in config.skins)
            {
                float p = s.skinType switch
                {
                    SpiderSkinType.DefaultRedBlack => 0.5f,
                    SpiderSkinType.Scarlet => SaveData.Owned,
                    SpiderSkinType.DefaultYellowBlue => 1f,
                    SpiderSkinType.Shupals => SaveData.Owned,
                    _ => data.globalSkinsProgress[s.numberInSaveData],
                };
                data.globalSkinsProgress[s.numberInSaveData] = p;
                if (s.skinType == SpiderSkinType.Noir) data.globalSkinsRvProgress[s.numberInSaveData] = 1;
                if (s.skinType == SpiderSkinType.Undies) data.globalSkinsRvProgress[s.numberInSaveData] = 2;
                if (s.skinType == SpiderSkinType.Scarlet) data.globalLastSkinNumber = s.numberInCollection;
            }
            config.ChangeMaterial(data.globalLastSkinNumber);
            parts.Screen.SetActive(true);
            if (page > 1) StartSequence(TurnPage());
        }

        IEnumerator<Wait> TurnPage()
        {
            yield return Wait.Seconds(0.2f);
            parts!.Swiper.EndDrag(parts.Swiper.offset * 0.5f);
        }
    }
}
