/*
 * Tests PreferencesFileFormat on bytes in memory, without a store or a disk. Read fills a
 * dictionary with the entries it can use and a list with the damage it met, and returns true when
 * that list stays empty. Most cases sit in the Files table, which one theory runs through Read;
 * the remaining tests cover invalid bytes, reused collections and the escaping done by Write. The
 * report texts are compared in full, so a change to any wording has to be made in the table too.
 */
using System.Text;
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

/// <summary>What the store's reader makes of each kind of damage: the entries kept and the report, word for word.</summary>
public class PreferencesFileFormatTests
{
    /// <summary>
    /// The line break belongs to the header: the "header cut short" row has the same text without
    /// it and is refused.
    /// </summary>
    private const string H = "bounce-preferences 1\n";

    public static TheoryData<string, string, string, string> Files => new()
    {
        // case, file text, entries kept ("key=value" in file order), the problems reported
        { "whole", H + "i a=1\ns b=x\nend 2\n", "a=1 b=x", "" },
        { "whole and empty", H + "end 0\n", "", "" },
        { "empty", "", "", "the file is incomplete: it is empty" },
        { "only the header", H, "", "the end line is missing, so entries after the last line may be lost" },
        { "header cut short", "bounce-preferences 1", "", "line 1 'bounce-preferences 1': not the preferences header; the end line is missing, so entries after the last line may be lost" },
        { "another version's header", "bounce-preferences 2\ni a=1\nend 1\n", "a=1", "line 1 'bounce-preferences 2': not the preferences header" },
        { "header missing", "i a=1\nend 1\n", "a=1", "the header line is missing" },
        { "end line cut short", H + "i a=1\nend 1", "a=1", "line 3: the end line is cut short" },
        { "end line announcing more", H + "i a=1\nend 2\n", "a=1", "the end line announces 2 entries but the file holds 1" },
        { "end line announcing fewer", H + "i a=1\ni b=2\nend 1\n", "a=1 b=2", "the end line announces 1 entries but the file holds 2" },
        { "end line without a number", H + "i a=1\nend x\n", "a=1", "line 3 'end x': not a 'type key=value' entry; the end line is missing, so entries after the last line may be lost" },
        { "text after the end line", H + "end 0\ni a=1\n", "", "line 3 'i a=1': text after the end line" },
        { "a blank line", H + "\ni a=1\nend 1\n", "a=1", "line 2: a blank line" },
        { "last entry cut short", H + "i a=1\ni b=12", "a=1", "line 3 \"b\": the line is cut short; the end line is missing, so entries after the last line may be lost" },
        { "unknown type", H + "x a=1\nend 1\n", "", "line 2 'x a=1': not a 'type key=value' entry" },
        { "too short for an entry", H + "i \nend 1\n", "", "line 2 'i ': not a 'type key=value' entry" },
        { "no '='", H + "i a\nend 1\n", "", "line 2 'i a': no '=' after the key" },
        { "an integer that is not one", H + "i a=x\nend 1\n", "", "line 2 \"a\": 'x' is not a value of type i" },
        { "a float that is not one", H + "f a=1,5\nend 1\n", "", "line 2 \"a\": '1,5' is not a value of type f" },
        { "an unknown escape in the value", H + "s a=\\q\nend 1\n", "", "line 2 \"a\": an unknown escape '\\q'" },
        { "an unknown escape in the key", H + "s \\q=1\nend 1\n", "", "line 2 's \\q=1': an unknown escape '\\q'" },
        { "a dangling backslash", H + "s a=b\\\nend 1\n", "", "line 2 \"a\": a dangling '\\'" },
        { "a \\u escape cut short", H + "s a=\\u12\nend 1\n", "", "line 2 \"a\": a broken \\u escape" },
        { "a \\u escape that is not hex", H + "s a=\\uXYZW\nend 1\n", "", "line 2 \"a\": a broken \\u escape" },
        { "an unescaped '=' in the value", H + "s a=b=c\nend 1\n", "", "line 2 \"a\": an unescaped special character" },
        { "a raw control character", H + "s a=b\tc\nend 1\n", "", "line 2 \"a\": an unescaped special character" },
        { "a key twice", H + "i a=1\ni a=2\nend 2\n", "a=1", "line 3 \"a\": the key appears twice; the first value is kept" },
        { "two problems", H + "i a=x\n\ni b=2\nend 2\n", "b=2", "line 2 \"a\": 'x' is not a value of type i; line 3: a blank line" },
        { "header missing before a line too short", "i \nend 1\n", "", "the header line is missing; line 1 'i ': not a 'type key=value' entry" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_reads_into_the_entries_that_are_whole_and_names_every_problem(string name, string text, string kept, string problems)
    {
        var into = new Dictionary<string, (char Type, string Text)>();
        var damage = new List<PreferencesFileFormat.Damage>();
        bool whole = PreferencesFileFormat.Read(Encoding.UTF8.GetBytes(text), into, damage);
        // Joining the list uses each Damage's own text, so this checks the wording and the order
        // of the problems together.
        Assert.True(problems == string.Join("; ", damage), $"{name}: {string.Join("; ", damage)}");
        // The return value must agree with the report: true goes with an empty list and false with
        // any problem.
        Assert.Equal(problems.Length == 0, whole);
        // The entries are joined as the dictionary lists them, which is the order they were added
        // in, since Read starts from an empty one. A key that appears twice keeps its first value
        // and place.
        Assert.Equal(kept, string.Join(' ', into.Select(e => e.Key + "=" + e.Value.Text)));
    }

    [Fact]
    public void A_line_of_bad_bytes_costs_that_line_and_still_counts_as_an_entry()
    {
        // 0xC3 opens a two-byte UTF-8 character, but 0x28 is a plain '(' and can't complete it.
        // The bytes are spliced in raw because encoding a string would never produce them.
        byte[] bytes = [.. Encoding.UTF8.GetBytes(H + "i a=1\n"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\ni b=2\nend 3\n")];
        var into = new Dictionary<string, (char Type, string Text)>();
        var damage = new List<PreferencesFileFormat.Damage>();
        Assert.False(PreferencesFileFormat.Read(bytes, into, damage));
        // The end line says 3 and two entries are read, so the bad line must have been counted;
        // otherwise a second problem would be listed and Single would fail.
        Assert.Equal("line 3: not valid UTF-8 text", Assert.Single(damage).ToString());
        Assert.Equal(new[] { "a", "b" }, into.Keys);
    }

    [Fact]
    public void Reading_starts_from_nothing_each_time()
    {
        // Both collections start with old content. Read has to empty them itself, or a caller that
        // reuses them would mix two files and see damage that is not there.
        var into = new Dictionary<string, (char Type, string Text)> { ["old"] = ('i', "1") };
        var damage = new List<PreferencesFileFormat.Damage> { new(9, null, null, "old") };
        // The return value must ignore the old damage as well, since this file is whole.
        Assert.True(PreferencesFileFormat.Read(Encoding.UTF8.GetBytes(H + "s new=v\nend 1\n"), into, damage));
        Assert.Empty(damage);
        Assert.Equal(new[] { "new" }, into.Keys);
    }

    [Fact]
    public void Entries_are_written_one_escaped_line_each_between_the_header_and_the_count()
    {
        // The values cover the separator and the backslash, line breaks and tabs, control
        // characters, and surrogates alone at the start or the end of a text. The emoji is a
        // proper surrogate pair, which must be left as it is and not escaped by halves.
        var entries = new KeyValuePair<string, (char, string)>[]
        {
            new("a=b", ('s', "x\\y=z")),
            new("lines", ('s', "1\n2\r3\t4")),
            new("bell", ('s', "\u0007\u007f")),
            new("lone", ('s', "\ud800!")),
            new("pair", ('s', "🎾")),
            new("low", ('s', "x\udc00")),
            new("last", ('s', "end\ud800")),
            new("n", ('i', "-3")),
        };
        string text = PreferencesFileFormat.Write(entries);
        // Write adds a checksum, so the text is compared without it and the expected end line is
        // the plain "end 8". The entries stand in the order given, and '=' is escaped in keys and
        // values alike, which leaves the first bare '=' on a line as the separator.
        Assert.Equal(H + "s a\\=b=x\\\\y\\=z\ns lines=1\\n2\\r3\\t4\ns bell=\\u0007\\u007F\ns lone=\\uD800!\ns pair=🎾\ns low=x\\uDC00\ns last=end\\uD800\ni n=-3\nend 8\n", StoreText.Unsealed(PreferencesFileFormat.Encoding.GetBytes(text)));

        var into = new Dictionary<string, (char Type, string Text)>();
        var damage = new List<PreferencesFileFormat.Damage>();
        // The text is read back with its checksum still in place, so this also shows that Read
        // accepts what Write seals.
        Assert.True(PreferencesFileFormat.Read(PreferencesFileFormat.Encoding.GetBytes(text), into, damage), string.Join("; ", damage));
        // The pair holds type and text, so an entry that came back under another type letter would
        // fail too.
        foreach (var (key, value) in entries) Assert.Equal(value, into[key]);
    }
}
