namespace Tovu.Server.Storage;

/// <summary>One numbered step of the schema; steps run in order, each once, recorded in schema_version.</summary>
public sealed record Migration(int Version, string Description, string Sql);
