namespace CubeTug.Engine.Storage;

/// <summary>
/// The outcome of <see cref="StoredFileLoader.Load"/>: the value (when <see cref="source"/> is not None) and,
/// when the file is there but could not be read or moved aside, why it must not be written over.
/// </summary>
public readonly record struct StoredFileLoad<T>(T? value, StoredFileSource source, string? leftAloneReason) where T : class;
