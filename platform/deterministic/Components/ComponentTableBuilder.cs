/*
 * Gathers component registrations and turns them into a ComponentTable. ComponentRegistry
 * registers the framework's types first, then lets the game add its own, then calls Build. Each
 * registration keeps a delegate instead of a finished info, because a game type's id is known only
 * once the whole list has been sorted and the order-after requests applied. Creating an info also
 * publishes the id in the process-wide ComponentTypeId, which ties a type to the same id in every
 * table that holds it.
 */
using System.Reflection;

namespace Vallorin.Deterministic;

/// <summary>Collects a game's component registrations; ids are assigned when the table is built.</summary>
public sealed class ComponentTableBuilder
{
    private readonly List<Registration> _game = [];
    private readonly List<Registration> _framework = [];

    internal ComponentTableBuilder()
    {
    }

    /// <summary>Registers a game component type. Call order does not matter: ids follow ordinal name order.</summary>
    public ComponentTableBuilder Add<T>(ComponentSerializer serializer, ComponentRemovedHook? onRemoved = null,
        ComponentFlags flags = ComponentFlags.None) where T : unmanaged, IComponent
    {
        ArgumentNullException.ThrowIfNull(serializer);
        // The framework list is searched too, so a game cannot register a type the framework
        // already has.
        if (_game.Exists(r => r.Type == typeof(T)) || _framework.Exists(r => r.Type == typeof(T)))
        {
            throw new InvalidOperationException($"Component type {typeof(T).Name} is registered twice.");
        }
        // The 0 is only a placeholder: Build passes the real id to the delegate.
        _game.Add(new Registration(typeof(T), 0, id => Create<T>(id, serializer, onRemoved, flags)));
        return this;
    }

    internal void AddFramework<T>(int id, ComponentSerializer serializer, ComponentRemovedHook? onRemoved = null,
        ComponentFlags flags = ComponentFlags.None) where T : unmanaged, IComponent
        => _framework.Add(new Registration(typeof(T), id, assigned => Create<T>(assigned, serializer, onRemoved, flags)));

    internal ComponentTable Build()
    {
        // The extra 1 is the unused id 0. The highest id must stay below MaxComponents, or a
        // ComponentSet could not hold it.
        if (FrameworkComponents.Count + 1 + _game.Count > ComponentSet.MaxComponents)
        {
            throw new InvalidOperationException($"At most {ComponentSet.MaxComponents - 1} component types are supported.");
        }
        var byId = new ComponentTypeInfo?[FrameworkComponents.Count + 1 + _game.Count];
        foreach (var registration in _framework)
        {
            byId[registration.FixedId] = registration.Create(registration.FixedId);
        }
        // Ordinal order of the names (then full names, for equal names in different namespaces), by insertion sort.
        for (var i = 1; i < _game.Count; i++)
        {
            var current = _game[i];
            var j = i - 1;
            // Strictly greater, so the shift stops at an equal entry and the loop ends with j just
            // before the free place.
            while (j >= 0 && Compare(_game[j].Type, current.Type) > 0)
            {
                _game[j + 1] = _game[j];
                j--;
            }
            _game[j + 1] = current;
        }
        // Has to run after the sort, which would undo the moves, and before the ids are handed out
        // by position.
        PlaceOrderedAfter();
        for (var i = 0; i < _game.Count; i++)
        {
            var id = FrameworkComponents.Count + 1 + i;
            byId[id] = _game[i].Create(id);
        }
        return new ComponentTable(byId);
    }

    /// <summary>Moves each component that names another to order after to the place right after that one.</summary>
    private void PlaceOrderedAfter()
    {
        for (var i = 0; i < _game.Count; i++)
        {
            var after = _game[i].Type.GetCustomAttribute<ComponentAttribute>()?.OrderAfter;
            if (after is null)
            {
                continue;
            }
            var moved = _game[i];
            _game.RemoveAt(i);
            // The moved type is already out of the list, so naming itself fails like an unknown
            // name. Only game types are searched, by short name, so a framework type cannot be the
            // anchor.
            var anchor = _game.FindIndex(r => string.Equals(r.Type.Name, after, StringComparison.Ordinal));
            if (anchor < 0)
            {
                throw new InvalidOperationException($"Component type {moved.Type.Name} orders after {after}, which is not registered.");
            }
            _game.Insert(anchor + 1, moved);
            // A move towards the end shifts an unvisited entry into place i, so i is visited
            // again. With A, B, C and A ordered after C, the list becomes B, C, A, and B at index
            // 0 still needs its turn.
            if (anchor + 1 > i)
            {
                i--;
            }
        }
    }

    /// <summary>
    /// Ordinal comparison ignores the culture of the machine, so the same set of types sorts into
    /// the same ids everywhere.
    /// </summary>
    private static int Compare(Type a, Type b)
    {
        var byName = string.CompareOrdinal(a.Name, b.Name);
        return byName != 0 ? byName : string.CompareOrdinal(a.FullName, b.FullName);
    }

    private static ComponentTypeInfo Create<T>(int id, ComponentSerializer serializer, ComponentRemovedHook? onRemoved,
        ComponentFlags flags) where T : unmanaged, IComponent
    {
        // The id is one static per type, shared by all tables. A rebuild that gives the same id
        // passes; a different id would make sets and lookups built on the old one point at another
        // type.
        var existing = ComponentTypeId<T>.Id;
        if (existing != 0 && existing != id)
        {
            throw new InvalidOperationException(
                $"Component type {typeof(T).Name} already has id {existing} in another component table; it cannot take id {id}.");
        }
        var info = new ComponentTypeInfo<T>(id, serializer, onRemoved, flags);
        // Published only after the info is constructed, so a constructor that throws leaves the
        // type's id as it was.
        ComponentTypeId<T>.Id = id;
        return info;
    }

    private sealed record Registration(Type Type, int FixedId, Func<int, ComponentTypeInfo> Create);
}
