using static RainbowRooms.Content.Tests.ContentCatalogue;

namespace RainbowRooms.Content.Tests;

/// <summary>
/// The word list the voices are made from (tools/voices/words.tsv): a row for every word the game speaks, every
/// language filled in, and the Chinese column in Chinese characters only, so no English slips into a clip.
/// </summary>
public class WordListTests
{
    private static readonly string[] Columns = ["Word", "English", "Chinese", "French", "Spanish"];
    private static readonly Lazy<List<string[]>> Rows = new(ReadRows);

    public static TheoryData<string> Words() => new(SpokenWords);

    [Theory]
    [MemberData(nameof(Words))]
    public void EverySpokenWord_HasARowInEveryLanguage(string word)
    {
        var row = Rows.Value.SingleOrDefault(cells => cells[0] == word);
        Assert.True(row != null, $"{word} is spoken but has no row in the word list");
        for (var i = 1; i < Columns.Length; i++)
        {
            Assert.False(string.IsNullOrWhiteSpace(row[i]), $"{word} has no {Columns[i]} word");
        }
    }

    [Fact]
    public void EveryRow_HasAllItsCellsAndAppearsOnce()
    {
        foreach (var row in Rows.Value)
        {
            Assert.True(row.Length == Columns.Length, $"the row for {row[0]} has {row.Length} cells, not {Columns.Length}");
            Assert.True(row.All(cell => cell.Trim().Length > 0), $"the row for {row[0]} has an empty cell");
            Assert.True(row[2].All(IsHan), $"the Chinese word for {row[0]} is {row[2]}, not only Chinese characters");
        }
        var repeated = Rows.Value.GroupBy(row => row[0]).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
    }

    private static bool IsHan(char c) => c is >= '\u4E00' and <= '\u9FFF';

    // Comment lines start with "#"; the first other line names the columns.
    private static List<string[]> ReadRows()
    {
        var lines = File.ReadAllLines(Path.Combine(GameAssets.Repository, "tools", "voices", "words.tsv"))
            .Where(line => line.Length > 0 && !line.StartsWith('#')).ToList();
        Assert.Equal(Columns, lines[0].Split('\t'));
        return lines.Skip(1).Select(line => line.Split('\t')).ToList();
    }
}
