using Bounce.Engine.Maths;
using Bounce.Game.Data;
using Zentrik.Core;

namespace Bounce.Game.Play;

/// <summary>Colours a block by its number from the colour sheet.</summary>
public class MDataAssetModule : VModule
{
    public MDataAssetModule()
    {
        if (GameContext.Current is { } context) context.madeColourModule = this;
    }

    private readonly Dictionary<int, Color> _range2ColorDict = new();
    private readonly List<int> _rangeList = new();
    private readonly List<int> _contentList = new();

    /// <summary>The colour of a block of the endless field: the sheet's ranges interpolated, repeating every largest range.</summary>
    public Color GetColor(int number)
    {
        if (!EnsureFilled()) return Color.White;
        int max = _rangeList[_rangeList.Count - 1];
        // A sheet whose ranges are all 0 or less has nothing to interpolate between: its first row's colour.
        if (max <= 0) return WithFullAlpha(_range2ColorDict[_rangeList[0]]);
        int n = number % max;
        int hiIndex = -1;
        for (int i = 0; i < _rangeList.Count; i++)
            if (_rangeList[i] >= n) { hiIndex = i; break; }
        if (hiIndex < 0) hiIndex = _rangeList.Count - 1;
        int hi = _rangeList[hiIndex];
        int lo = hiIndex > 0 ? _rangeList[hiIndex - 1] : hi;
        var a = _range2ColorDict[lo];
        var b = _range2ColorDict[hi];
        if (a.Equals(b) || hi == lo) return WithFullAlpha(b);
        float t = (float)(n - lo) / (hi - lo);
        return WithFullAlpha(new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f));
    }

    /// <summary>The colour rule of a stage field, counted down from the stage's highest number.</summary>
    public Color GetColor(int number, int highestNum)
    {
        if (!EnsureFilled()) return Color.White;
        if (number == highestNum) return WithFullAlpha(_range2ColorDict[_rangeList[_rangeList.Count - 1]]);
        if (number < 4 || _contentList.Count == 0) return WithFullAlpha(_range2ColorDict[_rangeList[0]]);
        int d = highestNum - number;
        if (d < 0)
        {
            V.EngineOrNull()?.Log.Error("highestNum = " + highestNum + "number = " + number + "rate = " + d);
            d = 0;
        }
        int index = d / 5 + 1;
        if (index >= _contentList.Count) index %= _contentList.Count;
        return WithFullAlpha(_range2ColorDict[_contentList[index]]);
    }

    private bool EnsureFilled()
    {
        if (_rangeList.Count > 0) return true;
        var sheet = V.SheetData<ColorSheetData>(string.Empty);
        if (sheet is null || sheet.rows.Count == 0) return false;
        foreach (var row in sheet.rows)
        {
            if (_range2ColorDict.ContainsKey(row.range)) continue;
            _rangeList.Add(row.range);
            var c = row.color;
            _range2ColorDict[row.range] = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }
        _rangeList.Sort();
        _contentList.Clear();
        for (int i = 1; i < _rangeList.Count - 1; i++) _contentList.Add(_rangeList[i]);
        return true;
    }

    private static Color WithFullAlpha(Color c) => new(c.R, c.G, c.B, 1f);
}

/// <summary>Cached access to the colour module of the engine bound to this thread.</summary>
public static class MM
{
    /// <summary>The running root's colour module, else the one made on this engine without a root (a bare play scene).</summary>
    public static MDataAssetModule? MDataAssetModule()
    {
        if (GameContext.Current is not { } context) return null;
        if (context.colourModule is null || context.colourModule.isDestroyed)
            context.colourModule = V.Module<MDataAssetModule>() ?? (context.madeColourModule is { isDestroyed: false } made ? made : null);
        return context.colourModule;
    }
}
