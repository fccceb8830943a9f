using System.Globalization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Shows "LEVEL N" on the text label of its own object, set on its first frame.</summary>
public sealed class LevelNumber : Component
{
    Text? _levelText;

    public static string Format(int level) => string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);

    protected override void OnFirstFrame()
    {
        _levelText = GetComponent<Text>();
        if (_levelText == null) { Runtime.Log.Warn($"{this}: no text label on its object"); return; }
        _levelText.Content = Format(SaveData.Of(Runtime).globalLevelNumber);
    }
}

/// <summary>Shows "LEVEL N" on an authored text label, set on its first frame.</summary>
public sealed class LevelNumberView : Component
{
    internal Text? _text;

    protected override void OnFirstFrame()
    {
        if (_text == null) { Runtime.Log.Warn($"{this}: no text label to show the level on"); return; }
        _text.Content = "LEVEL " + SaveData.Of(Runtime).globalLevelNumber.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Keeps the text label of its own object showing the coin count, within a frame of any change.</summary>
public sealed class MoneyCount : Component
{
    Text? _moneyText;
    int _shown = int.MinValue;

    protected override void OnCreate() => _moneyText = GetComponent<Text>();

    protected override void OnFirstFrame()
    {
        if (_moneyText == null) Runtime.Log.Warn($"{this}: no text label on its object");
        UpdateCost();
    }

    protected override void OnFrame() => UpdateCost();

    /// <summary>Writes the coin count into the label.</summary>
    public void UpdateCost()
    {
        if (_moneyText == null) return;
        int money = SaveData.Of(Runtime).globalMoneyCount;
        // Text only when the count changed, so a steady count costs nothing per frame.
        if (money == _shown) return;
        _shown = money;
        _moneyText.Content = money.ToString(CultureInfo.InvariantCulture);
    }
}
