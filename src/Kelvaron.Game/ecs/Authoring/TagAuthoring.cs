/*
 * Lets scene objects mark their entities with the tags that tell heroes, viruses, items and level
 * pieces apart. Empty tags need only TagAuthoring.
 */
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

public sealed class Tag_ItemAuthoring : TagAuthoring<Tag_Item>;

public sealed class Tag_MapAuthoring : TagAuthoring<Tag_Map>;

public sealed class Tag_PlayerAuthoring : TagAuthoring<Tag_Player>;

public sealed class Tag_PointAuthoring : TagAuthoring<Tag_Point>;

public sealed class Tag_SkillAuthoring : TagAuthoring<Tag_Skill>;

public sealed class Tag_VirusAuthoring : TagAuthoring<Tag_Virus>;

public sealed class Tag_WeaponAuthoring : TagAuthoring<Tag_Weapon>;

/// <summary>
/// Uses ComponentAuthoring because this tag carries a value.
/// </summary>
public sealed class Tag_WaitInitedAuthoring : ComponentAuthoring<Tag_WaitInitedAuthoring, Tag_WaitInited>
{
    public bool IsRemoveAble;
}
