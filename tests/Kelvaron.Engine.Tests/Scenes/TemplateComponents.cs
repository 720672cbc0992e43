/*
 * Defines the component and value types that the template and scene tests fill from JSON.
 * ScFieldKinds gathers the field kinds in one script, with ScStats as a nested class, ScPoint as a
 * nested struct and ScMode as an enum. The tests name these members in JSON text, so renaming one
 * breaks them at run time, not at compile time.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

/// <summary>
/// The order counts: content may give a number, where 2 means Boss, and an error message lists the
/// names in this order.
/// </summary>
public enum ScMode
{
    Slow,
    Fast,
    Boss,
}

public sealed class ScStats
{
    public int Hp;
    public List<SceneObject?> Links = [];
    public List<Action> Listeners = [];

    /// <summary>
    /// Excluded from copying: a value put here on a template must be null on its instances.
    /// </summary>
    [NonSerialized]
    public object? Cache;
}

public struct ScPoint
{
    public float X;
    public float Y;
}

/// <summary>One field of every kind that content can set.</summary>
public sealed class ScFieldKinds : ScJournalScript
{
    public bool Flag;
    public int Count;
    public float Speed;
    public double Ratio;
    public string? Label;
    public ScMode Mode;
    public ScMode ModeByNumber;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Euler;
    public Quaternion Exact;
    public Color Tint;
    public Color TintArray;
    public int[] Numbers = [];
    public List<string> Words = [];
    public ScStats? Stats;
    public ScPoint Point;
    public SceneObject? Target;
    public Transform? TargetTransform;
    public ScCoroutineHost? Host;
    public SceneObject? ItemTemplate;
    public TextAsset? Notes;
    public AudioClipAsset? Clip;

    [NonSerialized]
    public int RuntimeOnly;

    private int level;

    public float Power { get; set; }

    /// <summary>
    /// The setter throws on a negative value, which lets a test check that content setting -1
    /// yields a logged error carrying this message.
    /// </summary>
    public int Level
    {
        get => level;
        set => level = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a level is never negative");
    }
}
