using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ludo.GameServer.Rooms;

// The payloads of a room's journal lines, one record a kind, written with generated serializers. Their text is what
// the journal audit, the replay and the fair page read, so the names and the order of the fields are the stored ones.

internal readonly record struct RollLine(int K, int Place, int Dice);

internal readonly record struct RolledLine(int K, int Dice);

internal readonly record struct MoveLine(int Place, int Pin, int From, int To, int Steps, int Capture);

internal readonly record struct SkipLine(int Place, int Missed);

internal readonly record struct ClockLine(bool Ended);

internal readonly record struct PlaceLine(int Place);

internal readonly record struct RollNumberLine(int K);

internal readonly record struct HashLine(string Hash);

internal readonly record struct SeedLine(string Seed);

internal readonly record struct ReasonLine(string Reason);

internal readonly record struct PrivateStartLine(int Players, decimal Prize);

/// <summary>The generated serializers of the journal lines, with the serializer's default options and the lines' lower-case names.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.General, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(RollLine))]
[JsonSerializable(typeof(RolledLine))]
[JsonSerializable(typeof(MoveLine))]
[JsonSerializable(typeof(SkipLine))]
[JsonSerializable(typeof(ClockLine))]
[JsonSerializable(typeof(PlaceLine))]
[JsonSerializable(typeof(RollNumberLine))]
[JsonSerializable(typeof(HashLine))]
[JsonSerializable(typeof(SeedLine))]
[JsonSerializable(typeof(ReasonLine))]
[JsonSerializable(typeof(PrivateStartLine))]
internal sealed partial class JournalLines : JsonSerializerContext;
