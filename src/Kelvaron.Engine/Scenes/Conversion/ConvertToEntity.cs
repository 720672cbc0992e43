using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Scenes.Conversion;

public enum ConvertToEntityMode
{
    /// <summary>The object and its children are destroyed at the end of the frame; only the entities remain.</summary>
    ConvertAndDestroy,

    /// <summary>The object stays; its primary entity carries the object's <see cref="Transform"/>.</summary>
    ConvertAndKeep,
}

/// <summary>
/// Marks an object whose hierarchy becomes entities of the conversion world. Objects of a loaded scene and of a
/// fresh instance convert together, right after the load or the instantiation; an object added later converts
/// before its first frame. A marker below another marked object is part of that object's conversion.
/// </summary>
public sealed class ConvertToEntity : SceneScript
{
    public ConvertToEntityMode ConversionMode = ConvertToEntityMode.ConvertAndDestroy;

    /// <summary>The primary entity once converted, else the null entity.</summary>
    public Entity Entity { get; internal set; }

    public bool IsConverted { get; internal set; }

    protected internal override void Awake() => SceneConversion.For(SceneObject.runtime).Enqueue(this);

    protected internal override void Start()
    {
        if (!IsConverted)
        {
            SceneConversion.For(SceneObject.runtime).Flush();
        }
    }
}
