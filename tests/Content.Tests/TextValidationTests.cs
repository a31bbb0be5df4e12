/*
 * Copies the shipped content into a temporary folder, damages the copy in one way, and checks that
 * ContentValidator returns 1 and prints a line that names the broken place. Two tables are joined
 * by the damage's name: Damages holds the action that breaks the copy, and Cases holds how the
 * expected line begins. A name in Cases that Damages lacks throws KeyNotFoundException, so a new
 * case needs an entry in both. The shipped files are only read.
 */
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Content.Tests;

/// <summary>--validate on copies of the content whose interface text is broken in one way each.</summary>
public class TextValidationTests
{
    static string Root => ContentPaths.FindContentRoot();

    /// <summary>A copy of the shipped content in a temporary folder, under a folder also named "content".</summary>
    static TempFolder Copy()
    {
        var folder = new TempFolder("fv-text");
        // The lines expected in Cases begin with "content/", the name given to this folder.
        var copy = folder.Inside("content");
        foreach (var source in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Root, source));
            // File.Copy does not create folders, so the target's folder has to exist first;
            // creating one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        return folder;
    }

    static void Replace(string path, string from, string to)
    {
        var text = File.ReadAllText(path);
        // Without this check a reworded content file would make the replacement do nothing, and
        // the test would run on undamaged content.
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"{path} no longer holds {from}");
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Each action receives the path of the copied content folder. Renaming "menu.shop" to
    /// "menu.shopp" in zh.json leaves English as the only table with "menu.shop".
    /// </summary>
    static readonly Dictionary<string, Action<string>> Damages = new()
    {
        ["truncated en.json"] = c => { var p = Path.Combine(c, "text", "en.json"); var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..(b.Length / 2)]); },
        ["no text folder"] = c => Directory.Delete(Path.Combine(c, "text"), true),
        ["no zh.json"] = c => File.Delete(Path.Combine(c, "text", "zh.json")),
        ["a key only English has"] = c => Replace(Path.Combine(c, "text", "zh.json"), "\"menu.shop\"", "\"menu.shopp\""),
        ["a value that is not text"] = c => Replace(Path.Combine(c, "text", "en.json"), "\"menu.shop\": \"SHOP\"", "\"menu.shop\": 7"),
        ["a key given twice"] = c => Replace(Path.Combine(c, "text", "en.json"), "\"menu.shop\": \"SHOP\"", "\"menu.shop\": \"SHOP\", \"menu.shop\": \"STORE\""),
        ["a label asking for a key no table has"] = c => Replace(Path.Combine(c, "scenes", "0-MainMenu.json"), "\"key\": \"menu.shop\"", "\"key\": \"menu.shoq\""),
    };

    public static TheoryData<string, string> Cases() => new()
    {
        { "truncated en.json", "content/text/en.json: invalid JSON at line" },
        { "no text folder", "content/text: folder not found" },
        { "no zh.json", "content/text/zh.json: file not found" },
        { "a key only English has", "content/text/zh.json: lacks \"menu.shop\", which en.json has" },
        { "a value that is not text", "content/text/en.json: menu.shop: must be a text, got 7" },
        { "a key given twice", "content/text/en.json: menu.shop: is given twice" },
        { "a label asking for a key no table has", "content/scenes/0-MainMenu.json: " },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Broken_interface_text_fails_the_validator_naming_the_file(string damage, string expected)
    {
        using var folder = Copy();
        var copy = folder.Inside("content");
        Damages[damage](copy);
        var output = new StringWriter();
        Assert.Equal(1, ContentValidator.ValidateAll(copy, output, w => GameAssets.Install(w.Assets)));
        var lines = output.ToString().Split(Environment.NewLine);
        Assert.Contains(lines, l => l.StartsWith(expected, StringComparison.Ordinal));
        // The prefix for this case stops after the scene's path, so the end of the message, with
        // the missing key, is checked here.
        if (damage.StartsWith("a label", StringComparison.Ordinal))
            Assert.Contains(lines, l => l.Contains("(UiText)") && l.EndsWith("asks for the text \"menu.shoq\", which text/en.json lacks", StringComparison.Ordinal));
    }
}
