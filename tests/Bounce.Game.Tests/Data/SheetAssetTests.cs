/*
 * Checks that sheet rows keep their values when written as JSON and read back. Each case fills a
 * sheet from tab-separated text, sends it through RoundTrip and inspects the sheet that returns.
 * NoRefs answers each reference lookup with null, so no real asset is needed.
 */
using Bounce.Engine.Maths;
using System.Numerics;
using System.Text.Json;
using Bounce.Engine.Assets;

namespace Bounce.Game.Tests.Data;

public class SheetAssetTests
{
    private sealed class NoRefs : IReferenceResolver
    {
        public object? ResolveInTree(string path, string? component, Type wanted, string where) => null;
        public object? ResolveAsset(string authoringPath, string? part, Type wanted, string where) => null;
    }

    /// <summary>
    /// The cast goes through object because T is only known to be sheet data; a result of another
    /// sheet type fails here with an InvalidCastException.
    /// </summary>
    private static T RoundTrip<T>(T sheet) where T : IVSheetData
    {
        ZentrikContentTypes.Register();
        using var doc = JsonDocument.Parse(SheetAssetWriter.ToJson(sheet));
        return (T)(object)DataAssetReader.Read(doc.RootElement, "fallback", new NoRefs(), "test");
    }

    [Fact]
    public void Every_column_kind_survives_the_stored_form()
    {
        var scene = new SceneSheetData { name = "SceneSheetData" };
        Assert.Empty(SheetTableReader.Fill(scene,
            "key\tlevelSort\tgameType\tsideGap\tblockSize\tmaxContentRow\tmaxContentColumn\tscenePath\tmusic\n" +
            "10001\t1\t1\t0.1\t1.2,1.2\t9\t7\tbundle_resources/assets/vscenes/game.scene\t10008\n", "Scene"));
        var back = RoundTrip(scene);
        // RoundTrip passes the reader the name "fallback", so finding the sheet's own name shows
        // that the argument did not replace it.
        Assert.Equal("SceneSheetData", back.name);
        var row = back.GetRowData(10001)!;
        Assert.Equal(new Vector2(1.2f, 1.2f), row.blockSize);
        Assert.Equal((9, 7, 0.1f), (row.maxContentRow, row.maxContentColumn, row.sideGap));
        Assert.Equal("bundle_resources/assets/vscenes/game.scene", row.scenePath);

        var colours = new ColorSheetData { name = "ColorSheetData" };
        SheetTableReader.Fill(colours, "key\trange\tcolor\n1\t5\t10,20,30\n", "Color");
        // The cell holds three numbers, so the expected alpha of 255 is filled in.
        Assert.Equal(new Color32(10, 20, 30, 255), RoundTrip(colours).rows[0].color);

        var audio = new AudioSheetData { name = "AudioSheetData" };
        SheetTableReader.Fill(audio, "key\tsoundType\ttypeParams\tpath\n10003\t1\t3,x\tbundle_resources/assets/vaudios/click.wav\n", "Audio");
        var a = RoundTrip(audio).rows[0];
        // One number and one letter show that the parameters stay text, split at the comma.
        Assert.Equal(new[] { "3", "x" }, a.typeParams);
        Assert.Equal((byte)1, a.soundType);
    }
}
