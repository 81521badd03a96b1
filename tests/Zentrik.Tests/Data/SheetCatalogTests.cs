/*
 * Checks that registering a sheet class makes it available both to the data asset registry and to
 * the sheet catalogue, by name. It also checks which sheets the framework registers by itself.
 */
using Bounce.Engine.Assets;

namespace Zentrik.Tests.Data;

/// <summary>One registration makes a class both a data asset and a sheet the import and the reader find by name.</summary>
public class SheetCatalogTests
{
    [Fact]
    public void A_registered_sheet_is_a_data_asset_and_a_sheet_found_and_made_by_its_name()
    {
        // Registering twice is deliberate: the second call must neither throw nor add the type
        // again, which the last assertion counts.
        SheetCatalog.Register<NamedSheet>();
        SheetCatalog.Register<NamedSheet>();
        Assert.Equal(typeof(NamedSheet), DataAssetRegistry.Find(nameof(NamedSheet))!.Type);
        Assert.Equal(typeof(NamedSheet), SheetCatalog.Find(nameof(NamedSheet)));
        // The full name with its namespace must lead to the same type as the short one.
        Assert.Equal(typeof(NamedSheet), SheetCatalog.Find(typeof(NamedSheet).FullName!));
        Assert.IsType<NamedSheet>(SheetCatalog.Create(nameof(NamedSheet)));
        Assert.Single(SheetCatalog.SheetTypes, t => t == typeof(NamedSheet));
    }

    [Fact]
    public void The_framework_registers_its_own_sheets_and_none_of_the_games()
    {
        ZentrikContentTypes.Register();
        foreach (var name in new[] { "AudioSheetData", "EffectSheetData", "TextSheetData" })
            Assert.NotNull(SheetCatalog.Find(name));
        Assert.Null(SheetCatalog.Find("BallSheetData"));
        // An unknown name gives null instead of throwing, so callers of Create have to check the
        // result.
        Assert.Null(SheetCatalog.Create("NoSuchSheetData"));
    }
}
