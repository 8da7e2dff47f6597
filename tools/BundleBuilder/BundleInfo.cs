namespace BundleBuilder;

/// <summary>What info.json says of a package: its size in bytes, its version and the CRC-32 of the file.</summary>
public sealed record BundleInfo(long size, int version, uint checksum, IReadOnlyList<string> entries);
