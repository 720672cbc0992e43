using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

/// <summary>One skin of the store: its skin number and its price in coins.</summary>
public readonly record struct SkinInfo(int skin, int price);

/// <summary>
/// Holds the skin catalogue in store order and puts a skin on the hero. The hero is drawn from entities, so the
/// skin goes onto the shared material those entities draw with; every part of the hero that names it changes at once.
/// </summary>
public sealed class RolerManager : SceneScript
{
    public const string AlbedoProperty = "_Albedo";

    /// <summary>The catalogue: skin number and price, in store order. Skin 0 is the default, unlocked from the start.</summary>
    public static readonly IReadOnlyList<SkinInfo> Catalogue =
    [
        new(0, 0), new(3, 100), new(12, 200), new(13, 200), new(14, 200), new(9, 200), new(10, 500), new(11, 500),
        new(2, 1000), new(7, 1000), new(4, 1000), new(8, 2000), new(1, 3000), new(5, 4000), new(6, 5000),
    ];

    public static RolerManager? Instance { get; private set; }

    /// <summary>The default world's entity manager.</summary>
    [NonSerialized]
    public EntityManager? manager;

    /// <summary>The hero's display object, the one that follows the hero entity.</summary>
    public SceneObject? CurRole;

    /// <summary>Name of the shared material the hero's skin parts draw with; used when <see cref="roleMaterial"/> is not set.</summary>
    public string roleMaterialName = "Hero_Skin";

    [NonSerialized]
    public Material? roleMaterial;

    /// <summary>The texture of each skin number; the procedural skins unless code sets them.</summary>
    [NonSerialized]
    public Texture?[] skinTexture2Ds = [];

    [NonSerialized]
    public Mesh?[] skinMeshes = [];

    /// <summary>The full picture of each skin number.</summary>
    [NonSerialized]
    public SkinLook[] skinImages = [];

    [NonSerialized]
    public List<SkinInfo> skinInfo = [.. Catalogue];

    protected override void Awake()
    {
        Instance = this;
        manager ??= World.DefaultGameObjectInjectionWorld?.EntityManager;
        CurRole?.SetActive(true);
        roleMaterial ??= RenderAssets.GetMaterial(roleMaterialName, ShaderKind.LitTextured, "Skin_0");
        if (skinTexture2Ds.Length == 0)
        {
            skinTexture2Ds = [.. Enumerable.Range(0, TextureGenerators.SkinCount).Select(i => RenderAssets.GetTexture("Skin_" + i))];
        }

        if (skinImages.Length == 0)
        {
            skinImages = [.. Enumerable.Range(0, TextureGenerators.SkinCount).Select(SkinLook.Of)];
        }

        GameManager.Links.RolerChangeSkin = ChangeSkinOfInstance;
        GameManager.Links.RolerLockedSkinCount = LockedCountOfInstance;
        GameManager.Links.RolerSkinCount = SkinCountOfInstance;
        GameManager.Links.RolerObject = RoleOfInstance;
        GameManager.Links.SkinTrialOpen = SkinTestPanel.OpenTrial;
    }

    /// <summary>Puts on the saved skin whether or not the director, which does the same, woke before this manager.</summary>
    protected override void Start()
    {
        if (GameDataManager.IsLoaded)
        {
            ChangeSkin(GameDataManager.gameParam.skinIndex);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
        {
            return;
        }

        Instance = null;
        GameManager.Links.RolerChangeSkin = null;
        GameManager.Links.RolerLockedSkinCount = null;
        GameManager.Links.RolerSkinCount = null;
        GameManager.Links.RolerObject = null;
        GameManager.Links.SkinTrialOpen = null;
    }

    /// <summary>Puts skin <paramref name="skinType"/> on the hero's material; a number without a texture changes nothing.</summary>
    public void ChangeSkin(int skinType)
    {
        if (skinType < 0 || skinType >= skinTexture2Ds.Length || skinTexture2Ds[skinType] is not { } texture)
        {
            return;
        }

        roleMaterial?.SetTexture(AlbedoProperty, texture);
    }

    /// <summary>The catalogue entries whose skin is still locked, in catalogue order; a skin past the end of the saved flags is locked.</summary>
    public List<SkinInfo> getSkinIsUnlockAll()
    {
        GameDataManager.Instance.loadData();
        var flags = GameDataManager.gameParam.skinUnlockData;
        return skinInfo.Where(entry => !UnlockFlags.IsSet(flags, entry.skin)).ToList();
    }

    /// <summary>The picture of skin <paramref name="skin"/>, or of the default skin for a number outside the set.</summary>
    public SkinLook PictureOf(int skin) =>
        skin >= 0 && skin < skinImages.Length ? skinImages[skin] : skinImages.Length > 0 ? skinImages[0] : SkinLook.Of(0);

    private static void ChangeSkinOfInstance(int skin) => Instance?.ChangeSkin(skin);

    private static int LockedCountOfInstance() => Instance.IsNullOrDestroyed() ? 0 : Instance.getSkinIsUnlockAll().Count;

    private static int SkinCountOfInstance() => Instance.IsNullOrDestroyed() ? 0 : Instance.skinInfo.Count;

    private static SceneObject? RoleOfInstance() => Instance.IsNullOrDestroyed() ? null : Instance.CurRole;
}
