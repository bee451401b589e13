namespace Tovu.Game.Scenes;

/// <summary>
/// The name a content table's rows choose this class by: a tower kind's behaviour in forces.json,
/// a research slot's effect in research.json. <see cref="ContentNames"/> finds the classes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
sealed class ContentNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
