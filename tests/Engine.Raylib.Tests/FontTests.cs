/*
 * Checks the two inputs to font loading: the set of codepoints to load and the choice of font
 * files. The codepoint tests work on values alone, while the file test builds a temporary folder
 * tree and adds files step by step, so the order of its assertions matters.
 */
namespace Engine.Raylib.Tests;

public class FontTests
{
    [Fact]
    public void The_codepoints_hold_latin1_and_the_ui_symbols_sorted_once()
    {
        var set = FontCodepoints.Default;
        // Sorting and removing duplicates must change nothing, which catches both faults at once:
        // 65, 65, 66 would shrink to 65, 66.
        Assert.Equal(set.Order().Distinct(), set);
        Assert.Contains('A', set);
        Assert.Contains('é', set);
        Assert.Contains('×', set);
        Assert.Contains(0xFF, set);
        foreach (var symbol in "—…→←−≤≥•★✓€")
        {
            Assert.Contains(symbol, set);
        }

        Assert.DoesNotContain(0x7F, set); // control characters stay out
        Assert.DoesNotContain(0x85, set);
        Assert.DoesNotContain(0x1F, set);
    }

    [Fact]
    public void Extra_characters_are_added_including_ones_outside_the_basic_plane()
    {
        // The bird is two chars in a C# string, D83D and DC26, which Build has to join into the
        // single codepoint 0x1F426.
        var set = FontCodepoints.Build("Ω🐦");
        Assert.Contains('Ω', set);
        Assert.Contains(0x1F426, set);
    }

    [Fact]
    public void Named_fonts_win_then_the_system_folders_and_a_missing_bold_face_falls_back_to_regular()
    {
        var root = Directory.CreateTempSubdirectory("fonts");
        try
        {
            var nested = Directory.CreateDirectory(Path.Combine(root.FullName, "truetype", "dejavu"));
            var systemRegular = Path.Combine(nested.FullName, FontFiles.RegularName);
            // One zero byte is no real font, so Locate has to go by the file's presence and not
            // its content.
            File.WriteAllBytes(systemRegular, [0]);
            var named = Path.Combine(root.FullName, "Mine.ttf");
            File.WriteAllBytes(named, [0]);
            // The first folder does not exist and the font lies a level below the second, so the
            // search must skip missing folders and descend.
            string[] folders = [Path.Combine(root.FullName, "missing"), Path.Combine(root.FullName, "truetype")];

            Assert.Equal((systemRegular, systemRegular), FontFiles.Locate(null, null, folders));
            // No bold face anywhere: bold runs use the regular face that was chosen.
            Assert.Equal((named, named), FontFiles.Locate(named, Path.Combine(root.FullName, "nope.ttf"), folders));
            // Created only now, because the assertions above need a tree without a bold face.
            var systemBold = Path.Combine(nested.FullName, FontFiles.BoldName);
            File.WriteAllBytes(systemBold, [0]);
            Assert.Equal((named, systemBold), FontFiles.Locate(named, null, folders));
            Assert.Equal((null, null), FontFiles.Locate(null, null, [Path.Combine(root.FullName, "missing")]));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
