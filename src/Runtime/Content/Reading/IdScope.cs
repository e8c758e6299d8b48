/*
 * Collects the ids of a content file and the references written against them, then matches the two
 * in a later pass, so a reference may stand before the object it names. Callers fill it through
 * Add, AddInner and Use while they walk the JSON. CheckReferences then looks up each reference,
 * checks the kind and type of component, and stores the target in the reference. Ids must be in
 * place before that call; references may still be added after it and need another call.
 */
namespace Wildpath.Runtime.Content;

/// <summary>The ids of one file and the references written in it, checked together once the file is read.</summary>
internal sealed class IdScope
{
    private readonly ContentFile _file;
    private readonly Dictionary<string, IdTarget> _ids = new(StringComparer.Ordinal);
    private readonly List<IdRef> _refs = new();
    /// <summary>
    /// Index of the first reference not yet checked. It is kept between calls: with 5 checked and 2
    /// added since, the next call handles indexes 5 and 6.
    /// </summary>
    private int _checked;

    public IdScope(ContentFile file)
    {
        _file = file;
    }

    public IReadOnlyDictionary<string, IdTarget> Ids => _ids;

    public void Add(string id, IdTarget target, string location)
    {
        if (!_ids.TryAdd(id, target))
        {
            throw _file.Error(location, $"the id '{id}' is used twice in this file");
        }
    }

    /// <summary>Adds a template instance's inner ids under the instance's own: "instance/inner".</summary>
    public void AddInner(string instanceId, InstancePlan instance, string location)
    {
        foreach (KeyValuePair<string, TemplateId> inner in instance.Template.Ids)
        {
            // NodeReader refuses '/' in a written id, so "door/handle" can clash with another
            // instance's inner ids but not with an id written out in the file.
            Add(instanceId + "/" + inner.Key, new InnerTarget(instance, inner.Value), location);
        }
    }

    public void Use(IdRef reference) => _refs.Add(reference);

    /// <summary>Every reference must name an id of this file, and a component reference a component it will carry.</summary>
    public void CheckReferences()
    {
        for (; _checked < _refs.Count; _checked++)
        {
            IdRef r = _refs[_checked];
            if (!_ids.TryGetValue(r.Id, out IdTarget? target))
            {
                throw _file.Error(r.Location, $"no object with the id '{r.Id}' in this file{Suggest(r.Id)}");
            }
            if (target.NamesComponent)
            {
                CheckComponentId(r, target);
            }
            else if (r.WantsComponent)
            {
                CheckComponentOnObject(r, target);
            }
            // Set after the checks have passed; ValueReader.CheckBindingsById depends on it being
            // filled.
            r.Target = target;
        }
    }

    private void CheckComponentId(IdRef r, IdTarget target)
    {
        Type own = target.OwnComponentType!;
        if (r.ComponentType != null)
        {
            throw _file.Error(r.Location, $"'#{r.Id}' already names a {own.Name}; write it without ':{r.ComponentType.Name}'");
        }
        if (r.WantsComponent && r.Wanted != null && !r.Wanted.IsAssignableFrom(own))
        {
            throw _file.Error(r.Location, $"'#{r.Id}' is a {own.Name}, but a {r.Wanted.Name} is expected");
        }
    }

    private void CheckComponentOnObject(IdRef r, IdTarget target)
    {
        if (r.ComponentType == null)
        {
            string hint = r.Wanted != null ? $"'#{r.Id}:{r.Wanted.Name}'" : $"'#{r.Id}:Type'";
            throw _file.Error(r.Location, $"'#{r.Id}' is an object, but a component is expected; write {hint}");
        }
        // One carried component that fits is enough, so a base type or interface also matches.
        foreach (Type t in target.ComponentTypes)
        {
            if (r.ComponentType.IsAssignableFrom(t))
            {
                return;
            }
        }
        string carried = target.ComponentTypes.Count == 0 ? "none" : string.Join(", ", target.ComponentTypes.Select(t => t.Name));
        throw _file.Error(r.Location, $"the object '#{r.Id}' has no {r.ComponentType.Name} (it has: {carried})");
    }

    private string Suggest(string id)
    {
        if (_ids.Count == 0)
        {
            return " (it has no ids)";
        }
        // Matches in both directions and ignores case, unlike the lookup: "door" suggests "Door1",
        // and "Door12" does too.
        string[] close = _ids.Keys.Where(k => k.Contains(id, StringComparison.OrdinalIgnoreCase) || id.Contains(k, StringComparison.OrdinalIgnoreCase))
            .Take(5).ToArray();
        return close.Length > 0 ? $" (did you mean: {string.Join(", ", close)}?)" : "";
    }
}
