using System.Text.Json.Serialization;

namespace TALMOR.Duskhand;

/// <summary>The texts the run's summary line quotes (scene names), written as JSON strings by code made at build time.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class SummaryJson : JsonSerializerContext
{
}
