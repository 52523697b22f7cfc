using System.Collections;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Vorel;

namespace HomeEngine;

/// <summary>
/// The pictures of one login bonus board, loaded by id before the first board shows and given back once every board
/// has been closed. The boards only borrow them.
/// </summary>
public class DailyBonusAsset
{
    public Material? DailyBonusSheet { get; set; }

    /// <summary>Opens a part's bundle, runs <paramref name="read"/> on it and gives the bundle back (also when abandoned).</summary>
    protected static IEnumerator Open(AssetLoad.PartsLoader loader, Func<AssetLoad.PartsLoader, IEnumerator?> read)
    {
        try
        {
            yield return loader.LoadBundle();
            if (read(loader) is { } more)
                yield return more;
        }
        finally
        {
            loader.Dispose();
        }
    }

    public IEnumerator LoadDailyBonus(int sheetId)
    {
        UnloadDailyBonus();
        var found = new AssetLoad.LoadResult();
        return Open(new AssetLoad.DailyBonusSheet(sheetId), l => Sheet((AssetLoad.DailyBonusSheet)l, found));
    }

    private IEnumerator Sheet(AssetLoad.DailyBonusSheet loader, AssetLoad.LoadResult found)
    {
        yield return AssetLoad.LoadSteps.Drain(loader.LoadSheet(), found);
        DailyBonusSheet = found.Value as Material;
    }

    public void UnloadDailyBonus()
    {
        AssetLoad.Unloader.Material(DailyBonusSheet);
        DailyBonusSheet = null;
    }

    public virtual void Unload() => UnloadDailyBonus();
}

/// <summary>A campaign board's pictures: only its card.</summary>
public sealed class StampBonusAsset : DailyBonusAsset;

/// <summary>A regular board's pictures: the day digits (and the suffix after them), today's reward and the coming rewards' icons.</summary>
public class ProgressBonusAsset : DailyBonusAsset
{
    public const string UnusedFontLine = "unuse login bonus font asset.";

    private readonly Dictionary<int, Sprite> _dailyBonusNumbers = [];
    private readonly Dictionary<int, Sprite?> _dailyBonusIcons = [];

    public Sprite? DailyBonusNumberSuffix { get; set; }
    public Sprite? DailyBonusItem { get; set; }

    /// <summary>Only the digits of <paramref name="num"/> are read; a font id below 1 means the sheet draws its own digits.</summary>
    public IEnumerator LoadDailyNumber(int id, int num, bool suffix)
    {
        if (id < 1)
        {
            Log.Info(UnusedFontLine);
            return AssetLoad.LoadSteps.Once(null);
        }
        return Open(new AssetLoad.DailyBonusNumber(id), l =>
        {
            foreach (var ch in num.ToString(CultureInfo.InvariantCulture))
            {
                if (!char.IsAsciiDigit(ch) || _dailyBonusNumbers.ContainsKey(ch - '0')) continue;
                if (l.FindSubAsset<Sprite>("number_loginbonus_" + ch) is { } digit) _dailyBonusNumbers[ch - '0'] = digit;
            }
            if (suffix) DailyBonusNumberSuffix = l.FindSubAsset<Sprite>("number_loginbonus_count");
            return null;
        });
    }

    public IEnumerator LoadDailyItem(int itemId)
    {
        UnloadDailyItem();
        return Open(new AssetLoad.DailyBonusItem(itemId), l =>
        {
            DailyBonusItem = ((AssetLoad.DailyBonusItem)l).LoadBonusItem();
            return null;
        });
    }

    /// <summary>Keyed by whatever id the board looks the icon up by; a key held already opens nothing.</summary>
    public IEnumerator LoadDailyIcon(int id)
    {
        if (_dailyBonusIcons.ContainsKey(id)) return AssetLoad.LoadSteps.Once(null);
        _dailyBonusIcons[id] = null;
        return Open(new AssetLoad.DailyBonusIcon(id), l =>
        {
            _dailyBonusIcons[id] = ((AssetLoad.DailyBonusIcon)l).LoadBonusIcon();
            return null;
        });
    }

    public Sprite? GetDailyNumber(int num) => _dailyBonusNumbers.GetValueOrDefault(num);
    public Sprite? GetDailyIcon(int id) => _dailyBonusIcons.GetValueOrDefault(id);
    public int NumberCount => _dailyBonusNumbers.Count;

    public void UnloadDailyNumber()
    {
        foreach (var s in _dailyBonusNumbers.Values) AssetLoad.Unloader.Sprites([s]);
        _dailyBonusNumbers.Clear();
        AssetLoad.Unloader.Sprites([DailyBonusNumberSuffix]);
        DailyBonusNumberSuffix = null;
    }

    public void UnloadDailyItem()
    {
        AssetLoad.Unloader.Sprites([DailyBonusItem]);
        DailyBonusItem = null;
    }

    public void UnloadDailyIcon()
    {
        foreach (var s in _dailyBonusIcons.Values) AssetLoad.Unloader.Sprites([s]);
        _dailyBonusIcons.Clear();
    }

    public override void Unload()
    {
        base.Unload();
        UnloadDailyNumber();
        UnloadDailyItem();
        UnloadDailyIcon();
    }
}

/// <summary>A renewed board's pictures: a regular board's and the stamps, in a received and a not-received form.</summary>
public sealed class CustomBonusAsset : ProgressBonusAsset
{
    private readonly Dictionary<int, Sprite?[]> _dailyBonusStamps = [];

    public IEnumerator LoadDailyStamp(int id)
    {
        if (_dailyBonusStamps.ContainsKey(id)) return AssetLoad.LoadSteps.Once(null);
        _dailyBonusStamps[id] = [null, null];
        return Open(new AssetLoad.DailyBonusStamp(id), l =>
        {
            var stamp = (AssetLoad.DailyBonusStamp)l;
            _dailyBonusStamps[id] = [stamp.LoadStampGet(), stamp.LoadStampGot()];
            return null;
        });
    }

    /// <summary>A received day's stamp falls back to the not-received one when the bundle has no received form.</summary>
    public Sprite? GetDailyStamp(int id, bool received) =>
        _dailyBonusStamps.TryGetValue(id, out var pair) ? received ? pair[1] ?? pair[0] : pair[0] : null;

    public void UnloadDailyStamp()
    {
        foreach (var pair in _dailyBonusStamps.Values)
        {
            AssetLoad.Unloader.Sprites([pair[0]]);
            AssetLoad.Unloader.Sprites([pair[1]]);
        }
        _dailyBonusStamps.Clear();
    }

    public override void Unload()
    {
        base.Unload();
        UnloadDailyStamp();
    }
}
