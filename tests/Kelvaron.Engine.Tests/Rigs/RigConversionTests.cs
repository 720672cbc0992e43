/*
 * Converts small character hierarchies into entities and checks where the rig renderer and the
 * clip playback end up. Templates are written as JSON into the fixture's content folder, or built
 * directly as scene objects, then passed through GameObjectConversionUtility with only the rig
 * conversion enabled. The tests then read the components back from the fixture's world. The rule
 * they share is that RigRenderer sits on the object that was authored with it, while its Playback
 * field names the character entity that holds ClipPlayback.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;
using Kelvaron.Engine.Tests.Conversion;

namespace Kelvaron.Engine.Tests.Rigs;

public sealed class RigConversionTests : ConversionFixture
{
    /// <summary>
    /// Limiting the settings to one conversion keeps components made by other conversions out of
    /// the results.
    /// </summary>
    private static readonly ConversionSettings RigsOnly = new([new RigRendererConversion()]);

    /// <summary>
    /// Builds a character whose rig sits on a scaled child named Render. With the $$ raw string,
    /// single braces are literal JSON and only double braces insert a value.
    /// </summary>
    private static string Character(string rig, string material = "Virus") => $$"""
        { "name": "Character", "components": [{ "type": "CvTagAuthoring" }],
          "children": [{ "name": "Render", "transform": { "scale": [0.85, 0.85, 0.85] },
            "components": [{ "type": "RigRendererAuthoring", "fields": { "Rig": "{{rig}}", "Material": "{{material}}" } }] }] }
        """;

    /// <summary>
    /// Finds the rig entity by its Parent link. Single throws when there is no match or more than
    /// one, so a missing or doubled rig fails the test here. A rig that sits on the character
    /// itself can't be found this way.
    /// </summary>
    private Entity ChildOf(Entity parent) => EntitiesWith<RigRenderer>().Single(e => Em.GetComponentData<Parent>(e).Value == parent);

    [Theory]
    [InlineData("Hero", 20)]
    [InlineData("Virus_Green", 5)]
    [InlineData("Virus_Red", 5)]
    [InlineData("Virus_Purple", 5)]
    [InlineData("Virus_Yellow", 5)]
    public void The_rig_goes_on_its_object_and_the_clip_playback_on_the_character(string rig, int clipCount)
    {
        WriteContent("Pref/Character.json", Character(rig));

        var prefab = GameObjectConversionUtility.ConvertHierarchy(Template("Pref/Character"), World, RigsOnly);

        var render = ChildOf(prefab);
        var renderer = Em.GetComponentData<RigRenderer>(render);
        Assert.Equal(rig, renderer.Model.Name);
        // The link must point up to the converted root, because the child has no ClipPlayback of
        // its own.
        Assert.Equal(prefab, renderer.Playback);
        Assert.False(Em.HasComponent<ClipPlayback>(render));
        var playback = Em.GetComponentData<ClipPlayback>(prefab);
        Assert.Same(renderer.Model.Clips, playback.Clips);
        Assert.Equal(clipCount, playback.Clips!.Count);
        // Playback starts at the beginning of clip 0.
        Assert.Equal((0, 0f), (playback.ClipIndex, playback.Time));
        Assert.Empty(Problems);
    }

    [Fact]
    public void Copies_of_a_character_play_their_own_clips_and_share_meshes_and_materials()
    {
        WriteContent("Pref/Green.json", Character("Virus_Green"));
        WriteContent("Pref/Red.json", Character("Virus_Red"));
        var green = GameObjectConversionUtility.ConvertHierarchy(Template("Pref/Green"), World, RigsOnly);
        var red = GameObjectConversionUtility.ConvertHierarchy(Template("Pref/Red"), World, RigsOnly);

        // Both green copies come from one converted prefab, so whatever they share or keep apart
        // is decided by Instantiate.
        var first = Em.Instantiate(green);
        var second = Em.Instantiate(green);
        var other = Em.Instantiate(red);

        var (a, b, c) = (Em.GetComponentData<RigRenderer>(ChildOf(first)), Em.GetComponentData<RigRenderer>(ChildOf(second)),
            Em.GetComponentData<RigRenderer>(ChildOf(other)));
        // Each copy's Playback must name that copy's own root. If the reference were copied
        // unchanged, all three would still point at the prefabs and the copies could not play
        // separately.
        Assert.Equal((first, second, other), (a.Playback, b.Playback, c.Playback));
        Assert.Same(a.Model, b.Model);
        // Green and red have different skin meshes, yet they share the material, which both name
        // as Virus, and one clip set.
        Assert.NotSame(a.Model.SkinMeshes[0], c.Model.SkinMeshes[0]);
        Assert.Same(a.Material, c.Material);
        Assert.Same(a.Model.Clips, c.Model.Clips);
    }

    [Fact]
    public void The_hero_draws_its_skin_with_the_shared_textured_material()
    {
        var hero = new SceneObject("Hero");
        var rig = hero.AddComponent<RigRendererAuthoring>();
        (rig.Rig, rig.Material, rig.Shader, rig.Texture, rig.DetailMaterial) = ("Hero", "Hero_Skin", ShaderKind.LitTextured, "Skin_0", "Hero_Plain");

        // The hero has no parent and no child, so one entity receives both the renderer and the
        // playback.
        var entity = GameObjectConversionUtility.ConvertHierarchy(hero, World, RigsOnly);

        var renderer = Em.GetComponentData<RigRenderer>(entity);
        Assert.Equal(entity, renderer.Playback);
        // Asking RenderAssets again with the same name, shader and texture must return the same
        // instance, which shows the conversion took the shared material instead of making its own.
        Assert.Same(RenderAssets.GetMaterial("Hero_Skin", ShaderKind.LitTextured, "Skin_0"), renderer.Material);
        Assert.Equal(ShaderKind.LitTextured, renderer.Material.Kind);
        Assert.NotNull(renderer.Material.MainTexture);
        Assert.Equal(ShaderKind.Lit, renderer.DetailMaterial.Kind);
        Assert.Contains(renderer.Model.SkinMeshes, m => m is not null);
        Assert.Contains(renderer.Model.DetailMeshes, m => m is not null);
    }

    [Fact]
    public void A_marked_character_inside_a_converted_level_keeps_its_own_playback()
    {
        // Both the level and the virus inside it carry ConvertToEntity. The rig must attach its
        // playback to the nearer marked object, not to the root of the hierarchy.
        WriteContent("Pref/Level.json", """
            { "name": "Level", "components": [{ "type": "ConvertToEntity" }],
              "children": [{ "name": "Virus", "components": [{ "type": "ConvertToEntity" }],
                "children": [{ "name": "Render", "components": [{ "type": "RigRendererAuthoring", "fields": { "Rig": "Virus_Purple" } }] }] }] }
            """);

        var level = GameObjectConversionUtility.ConvertHierarchy(Template("Pref/Level"), World, RigsOnly);

        // Single also proves that the level received no playback.
        var virus = EntitiesWith<ClipPlayback>().Single();
        Assert.NotEqual(level, virus);
        Assert.Equal(level, Em.GetComponentData<Parent>(virus).Value);
        Assert.Equal(virus, Em.GetComponentData<RigRenderer>(ChildOf(virus)).Playback);
    }

    [Fact]
    public void An_unknown_rig_is_reported_and_a_disabled_one_adds_nothing()
    {
        var odd = new SceneObject("Odd");
        odd.AddComponent<RigRendererAuthoring>().Rig = "Virus_Blue";
        var off = new SceneObject("Off");
        // This rig keeps its default name and is only switched off, so it must add no components.
        off.AddComponent<RigRendererAuthoring>().Enabled = false;

        GameObjectConversionUtility.Convert([odd, off], World, RigsOnly);

        Assert.Empty(EntitiesWith<RigRenderer>());
        Assert.Empty(EntitiesWith<ClipPlayback>());
        // The message has to name both the object and the rig, so that the faulty content can be
        // found.
        Assert.Contains(Problems, p => p.Contains("'Odd' names the unknown rig 'Virus_Blue'", StringComparison.Ordinal));
    }
}
