/*
 * Tests how TraitCatalog sorts content keys into trait names by kind and draws random names from
 * them. Names are taken from the generation 1 folder, with one entry per file, so the number of
 * files acts as the weight in a draw. A catalogue walks the key list once and remembers success; a
 * walk that throws leaves it unloaded. The last test goes through the client's TraitsCache, which
 * takes its keys from the app's content.
 */
using Game.Appearance;
using Utils;

namespace Game.Tests.Appearance;

public class TraitCatalogTests
{
    private const string Gen1 = "Assets/AddressableSprites/NewSprites/BirdGen1/";

    /// <summary>
    /// Besides generation 1 art, the list has a generation 0 wing, a default picture and a sound,
    /// which must not add names.
    /// </summary>
    private static readonly string[] Keys =
    [
        Gen1 + "wings/Sky/Sky-1.png",
        Gen1 + "wings/Sky/Sky-2.png",
        Gen1 + "wings/Sky/Sky-3.png",
        Gen1 + "body/body_Robin.png",
        Gen1 + "head/head_Top Hat.png",
        DownloadingHandler.ProbeKey,
        "Assets/AddressableSprites/NewSprites/BirdGen0/wings/Flame/Flame-1.png",
        "Assets/AddressableSprites/Default/Bird/Body.png",
        "Audio/ShootClip",
    ];

    /// <summary>
    /// The kind is asked for with a capital although the folder is lower case, and the name loses
    /// its prefix and extension: "head_Top Hat.png" becomes "Top Hat".
    /// </summary>
    [Fact]
    public void A_wing_counts_once_per_frame_and_generation_0_is_left_out()
    {
        var catalog = new TraitCatalog();
        Assert.True(catalog.LoadAllTraitsIfNotLoaded(Keys));

        Assert.Equal(["Sky", "Sky", "Sky"], catalog.Names("Wings"));
        Assert.Equal(["Robin"], catalog.Names("Body"));
        Assert.Equal(["Top Hat"], catalog.Names("Head"));
        Assert.Empty(catalog.Names("Beak"));

        // A second call does not walk again.
        Assert.True(catalog.LoadAllTraitsIfNotLoaded(Keys));
        Assert.Equal(["Robin"], catalog.Names("Body"));
    }

    /// <summary>
    /// The iterator hands out one body and then throws. That entry is kept, so the complete second
    /// walk adds "Robin" again and the list has it twice.
    /// </summary>
    [Fact]
    public void A_failed_walk_leaves_the_catalogue_unloaded_and_the_next_call_walks_again()
    {
        static IEnumerable<string> Failing()
        {
            yield return Gen1 + "body/body_Robin.png";
            throw new InvalidOperationException("The key list changed during the walk.");
        }

        var catalog = new TraitCatalog();
        Assert.False(catalog.LoadAllTraitsIfNotLoaded(Failing()));
        Assert.False(catalog.IsAllTraitsLoaded);
        Assert.True(catalog.LoadAllTraitsIfNotLoaded(Keys));
        Assert.True(catalog.IsAllTraitsLoaded);
        Assert.Equal(["Robin", "Robin"], catalog.Names("Body"));
    }

    /// <summary>
    /// Kinds are matched by exact case, so "body" fails where "Body" works. "Beak" has no entries
    /// in Keys and fails with the same exception.
    /// </summary>
    [Theory]
    [InlineData("Mutation")]
    [InlineData("Cloak")]
    [InlineData("body")]
    [InlineData("Beak")]
    public void Unknown_or_empty_kinds_fail_with_the_kind_in_the_message(string type)
    {
        var catalog = new TraitCatalog();
        catalog.LoadAllTraitsIfNotLoaded(Keys);
        var error = Assert.Throws<KeyNotFoundException>(() => catalog.GetRandomTrait(type, new Random(1)));
        Assert.Equal("Trait with type " + type + " not found", error.Message);
    }

    /// <summary>
    /// Sky has three entries and Bat one, so Sky is expected in 3/4 of 4,000 draws, or 3,000. The
    /// fixed seed makes the result repeatable, and the range leaves 200 on either side.
    /// </summary>
    [Fact]
    public void Random_traits_are_drawn_from_the_kind_in_proportion_to_their_entries()
    {
        var catalog = new TraitCatalog();
        catalog.LoadAllTraitsIfNotLoaded([.. Keys, Gen1 + "wings/Bat/Bat-1.png"]);
        var random = new Random(3);
        var draws = Enumerable.Range(0, 4000).Select(_ => catalog.GetRandomTrait("Wings", random)).ToList();
        Assert.Equal(["Bat", "Sky"], draws.Distinct().Order());
        Assert.InRange(draws.Count(d => d == "Sky"), 2800, 3200);
    }

    /// <summary>
    /// Keys has a single body name and a single wing name, so the random draw can have one outcome
    /// for each kind.
    /// </summary>
    [Fact]
    public void The_client_catalogue_fills_from_the_content_store()
    {
        var folder = ContentFixture.Folder(Keys);
        using var test = ContentFixture.App(folder);
        Assert.Equal("Robin", TraitsCache.GetRandomTrait("Body"));
        Assert.Equal("Sky", TraitsCache.GetRandomTrait("Wings"));
    }
}
