namespace CubeTug.Engine.Storage;

/// <summary>The outcome of <see cref="StoredFile.Read"/>: the state, the bytes when read, and a reason for a person otherwise.</summary>
public readonly record struct StoredFileRead(StoredFileState state, byte[]? bytes, string reason);
