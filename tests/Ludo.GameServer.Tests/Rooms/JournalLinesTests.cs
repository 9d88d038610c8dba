using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ludo.GameServer.Rooms;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>
/// Every journal kind a room writes through a generated serializer, written both ways: as the anonymous object the
/// reflection serializer wrote before, and as its line record now. The audit, the replay and the fair page read the
/// stored text, so the two must be the same text, escapes and number forms included.
/// </summary>
public class JournalLinesTests
{
    private const string Text = "आशा's \"table\" <closed> & gone\n";

    public static TheoryData<object, Func<string>> Lines => new()
    {
        { new { k = 17, place = 3, dice = 6 }, Line(new RollLine(17, 3, 6), JournalLines.Default.RollLine) },
        { new { k = 0, dice = 1 }, Line(new RolledLine(0, 1), JournalLines.Default.RolledLine) },
        { new { k = int.MaxValue, dice = 4 }, Line(new RolledLine(int.MaxValue, 4), JournalLines.Default.RolledLine) },
        {
            new { place = 2, pin = 23, from = -1, to = 57, steps = 6, capture = 0 },
            Line(new MoveLine(2, 23, -1, 57, 6, 0), JournalLines.Default.MoveLine)
        },
        { new { ended = true }, Line(new ClockLine(Ended: true), JournalLines.Default.ClockLine) },
        { new { place = 4, missed = 2 }, Line(new SkipLine(4, 2), JournalLines.Default.SkipLine) },
        { new { place = 1, missed = 3 }, Line(new SkipLine(1, 3), JournalLines.Default.SkipLine) },
        { new { place = 1 }, Line(new PlaceLine(1), JournalLines.Default.PlaceLine) },
        { new { place = 2 }, Line(new PlaceLine(2), JournalLines.Default.PlaceLine) },
        { new { place = 3 }, Line(new PlaceLine(3), JournalLines.Default.PlaceLine) },
        { new { k = 42 }, Line(new RollNumberLine(42), JournalLines.Default.RollNumberLine) },
        { new { hash = "0af3" + new string('e', 60) }, Line(new HashLine("0af3" + new string('e', 60)), JournalLines.Default.HashLine) },
        { new { seed = "9b" + new string('0', 62) }, Line(new SeedLine("9b" + new string('0', 62)), JournalLines.Default.SeedLine) },
        { new { reason = Text }, Line(new ReasonLine(Text), JournalLines.Default.ReasonLine) },
        { new { reason = "" }, Line(new ReasonLine(""), JournalLines.Default.ReasonLine) },
        { new { players = 4, prize = 12.50m }, Line(new PrivateStartLine(4, 12.50m), JournalLines.Default.PrivateStartLine) },
        { new { players = 2, prize = 180m }, Line(new PrivateStartLine(2, 180m), JournalLines.Default.PrivateStartLine) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_the_text_the_reflection_serializer_wrote(object before, Func<string> now)
    {
        Assert.Equal(JsonSerializer.Serialize(before), now());
    }

    private static Func<string> Line<T>(T line, JsonTypeInfo<T> type) => () => JsonSerializer.Serialize(line, type);
}
