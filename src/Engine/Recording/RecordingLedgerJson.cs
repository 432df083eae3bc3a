using System.Text.Json.Serialization;

namespace Quirelle.Engine.Recording;

/// <summary>
/// The ledger entry's JSON, made at build time: every export and segment process writes one
/// before its work starts, and the reflective serializer's first use cost about 40 ms of it.
/// </summary>
[JsonSerializable(typeof(RecordingFiles.LedgerEntry))]
internal sealed partial class RecordingLedgerJson : JsonSerializerContext;
