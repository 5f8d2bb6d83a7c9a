using System.Collections;

namespace CubeTug.Engine.Core;

/// <summary>An object's components as a list, read live from the object: indexing it allocates nothing.</summary>
internal readonly struct ComponentSlots : IReadOnlyList<Component>
{
    readonly GameObject m_owner;

    internal ComponentSlots(GameObject owner) { m_owner = owner; }

    public int Count => m_owner.componentCount;
    public Component this[int index] => m_owner.ComponentAt(index);

    public IEnumerator<Component> GetEnumerator()
    {
        for (int i = 0; i < m_owner.componentCount; i++) yield return m_owner.ComponentAt(i);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
