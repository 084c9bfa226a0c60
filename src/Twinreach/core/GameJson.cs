using System.Text.Json.Serialization;
using Twinreach.Services;

namespace Twinreach.Core;

/// <summary>
/// The JSON shapes the game reads and writes, generated at build time so that a trimmed build
/// keeps everything they need without reflection. Names stay as the types spell them: the files
/// already written (runs.json) use those.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(List<LocalLeaderboard.Run>))]
[JsonSerializable(typeof(string))]
internal sealed partial class GameJson : JsonSerializerContext;
