/*
 * Duplicates a template's object tree in passes whose order matters. CopyTree builds the objects
 * and shallow-copies their components, recording each source and its copy in one reference-keyed
 * map. Remap then redirects the copies' fields through the finished map, with MapValue deciding by
 * the kind of value. Only afterwards does Clone attach the new root to a parent or a scene, place
 * it, call OnCloned and activate the tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovu.Engine.Core;

/// <summary>
/// Copies an object tree. Every field of every component is copied; references that point inside
/// the copied tree are remapped to the copy (also inside arrays and lists), references outside it
/// stay shared (records, materials, scene objects). Arrays and lists are copied, never shared.
/// </summary>
static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    internal static T Clone<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException($"Cannot clone \"{original.name}\": it was removed.");
        var app = Hosting.App.RequireCurrent();
        var sourceGo = original as GameObject ?? (original as Component)?.gameObjectRef
                       ?? throw new ArgumentException("Only objects and components can be cloned.");

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component source, Component copy)>();
        var rootCopy = CopyTree(sourceGo, map, copies);

        // Needs the map complete: a component on the root may refer to one on the last child,
        // which CopyTree reaches only after the root's components.
        foreach (var (_, c) in copies) Remap(c, map);

        var scene = parent?.gameObjectRef.scene ?? app.Scenes.Active;
        rootCopy.scene = scene;
        SceneSystem.MoveTree(rootCopy, scene);
        if (parent != null)
        {
            rootCopy.transform.parentRef = parent;
            parent.children.Add(rootCopy.transform);
        }
        else scene.roots.Add(rootCopy);

        if (position.HasValue) rootCopy.transform.position = position.Value;
        if (rotation.HasValue) rootCopy.transform.rotation = rotation.Value;

        // Every copy is told before activation can run any Awake, and a callback that throws is
        // logged so the remaining copies still get theirs.
        foreach (var (src, c) in copies)
        {
            try { c.OnCloned(src); }
            catch (Exception e) { app.LogException(e, c, nameof(c.OnCloned)); }
        }

        // Under a switched-off parent nothing wakes here; Awake waits until the hierarchy is
        // switched on.
        if (SceneSystem.IsLive(rootCopy) && rootCopy.activeInHierarchy) Lifecycle.ActivateTree(rootCopy);

        return (T)map[original];
    }

    static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copies)
    {
        // Sets activeSelf through the field and skips Adopt, so no lifecycle callback runs while
        // the tree is half built.
        var go = new GameObject(src.name, adopt: false) { tag = src.tag, layer = src.layer, activeSelf = src.activeSelf };
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;

        foreach (var c in src.components)
        {
            // The constructor already made the transform. A removed component gets no map entry,
            // so references to it keep pointing at the source's.
            if (c is Transform || c.destroyed) continue;
            // Runs no constructor and copies references as they are: arrays and lists are still
            // the source's until Remap replaces them.
            var copy = (Component)CloneMethod.Invoke(c, null)!;
            copy.gameObjectRef = go;
            copy.transformRef = go.transform;
            copy.destroyed = false;
            // The source may already have been awake; with its flags carried over, Lifecycle would
            // skip Awake, OnEnable and Start on the copy.
            copy.awoken = false;
            copy.started = false;
            copy.startQueued = false;
            if (copy is Behaviour b)
            {
                b.enabledCalled = false;
                b.routines = null;
            }
            go.components.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in src.transform.children)
        {
            var childCopy = CopyTree(child.gameObjectRef, map, copies);
            childCopy.transform.parentRef = go.transform;
            go.transform.children.Add(childCopy.transform);
        }
        return go;
    }

    static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    static object MapValue(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case ICloneOnInstantiate cl:
                return cl.CloneForCopy();
            // For three transforms, two inside the tree and one outside, the new array holds two
            // copies and the original third.
            case Array array when array.Rank == 1 && !array.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is EngineObject or ICloneOnInstantiate) copy.SetValue(MapValue(e, map), i);
                }
                return copy;
            }
            case Array primitive:
                return primitive.Clone();
            // Elements go back through MapValue, so a list of lists is copied at both levels. Two
            // fields holding the same list end up with separate ones, as the map records engine
            // objects only.
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is null ? null : MapValue(e, map));
                return copy;
            }
            default:
                return value;
        }
    }

    static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields leaves out a base class's private fields, so each level is read on its own,
        // stopping at the engine's base classes, whose object and transform links CopyTree sets
        // itself. Structs, strings and delegates are left as the shallow copy made them.
        for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    list.Add(f);
        return list.ToArray();
    });
}
