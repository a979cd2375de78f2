using System.Text.Json.Serialization;

namespace Slingjet.Engine;

[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal partial class EngineJsonContext : JsonSerializerContext { }
