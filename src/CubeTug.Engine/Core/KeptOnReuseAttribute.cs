namespace CubeTug.Engine.Core;

/// <summary>
/// A field a reused object keeps on purpose (its identity, a buffer, a lifecycle mark, a place in
/// the world's lists): <see cref="ReuseSnapshot"/> leaves it out of the comparison with a new one.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute { }
