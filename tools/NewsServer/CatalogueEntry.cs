namespace NewsServer;

/// <summary>One promoted game of catalogue.json.</summary>
public sealed record CatalogueEntry(int id, string name, string video, string ios, string android);
