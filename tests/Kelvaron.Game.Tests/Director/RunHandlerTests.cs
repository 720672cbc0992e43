/*
 * Calls the director's run handlers with hand-made arguments and compares the log of outside
 * calls, mostly as exact lists, so order counts as well as content. The record's isSound, isShock
 * and isMusic settings decide which calls are allowed, and the scripted draws in Services decide
 * the random branches. PlayARun chains the handlers into one whole run, which the first test plays
 * twice to compare sound on with sound off. The other tests take one or two handlers at a time.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using EcsArgs = Kelvaron.Game.Ecs_GameHandler.EcsParam_EventArgs;
using ItemArgs = Kelvaron.Game.ItemCollisionSystem.ItemCollision_EventArgs;

namespace Kelvaron.Game.Tests.Director;

[Collection(DirectorCollection.Name)]
public sealed class RunHandlerTests
{
    /// <summary>One of every handler, with arguments that make each of them do all it can.</summary>
    private static void PlayARun(DirectorScene scene, GameManager director)
    {
        var hero = new SceneObject("Hero");
        var weapon = new SceneObject("Weapon");
        weapon.Transform.Position = new Vector3(1, 1, -3);
        GameManager.Links.RolerObject = () => hero;
        GameManager.Links.WeaponObject = () => weapon;
        // The link reads this captured variable, so the later assignment of BoxingGloves switches
        // the weapon without setting the link again.
        var type = WeaponType.FaceMask;
        GameManager.Links.WeaponCurType = () => type;
        // A count of 5 rises to 6 with the pass, enough for the level ad that the sound test looks
        // for.
        DirectorScene.Data.countLevel = 5;
        DirectorScene.Data.curLevel = 12;
        // A level has to be there before the first virus falls, because the director ignores falls
        // while its list is empty.
        director.AddNewLevel();
        director.AddNewVirus(10);

        director.OnGameStartedHandler(null, EventArgs.Empty);
        for (var virusType = 0; virusType <= 3; virusType++)
        {
            // Scripts a 0 for the fall that follows, so the random choice between sounding and
            // staying silent comes out the same in both runs.
            scene.Services.IntDraws.Enqueue(0);
            director.OnVirusFallBeginHandler(null, new EcsArgs { IntParamA = virusType, FloatParam = 0.5f });
            director.OnVirusFallHandler(null, new EcsArgs { IntParamA = virusType });
        }

        director.OnVirusBePushedHandler(null, EventArgs.Empty);
        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = 0, BoolParam = false });
        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = 0, BoolParam = true });
        // From here on WeaponCurType gives BoxingGloves, so the same shoot handler is run for a
        // second weapon type.
        type = WeaponType.BoxingGloves;
        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = 0, BoolParam = false });
        director.OnWeaponShootHandler(null, new EcsArgs { IntParamA = 1, BoolParam = true });
        director.OnWeaponPowerAddHandler(null, new EcsArgs { FloatParam = 1f });
        director.OnItemCollisionHandler(null, new ItemArgs { itemType = ItemType.Coin, pos = new Vector3(0, 1, -5) });
        director.OnItemCollisionHandler(null, new ItemArgs { itemType = ItemType.Block_Front, pos = new Vector3(0, 0, -20) });
        director.OnItemCollisionHandler(null, new ItemArgs { itemType = ItemType.Block_Behind, pos = new Vector3(0, 0, -30) });
        director.OnLevelPassHandler(null, new ItemArgs { itemType = ItemType.CheckPoint, pos = new Vector3(0, 0, -25) });
        director.OnPlayerFallBeginHandler(null, new EcsArgs());
        director.OnPlayerFallHandler(null, new EcsArgs());
        director.OnGameOverHandler(null, new EcsArgs());
        // Half a second outlasts both the 0.1 s level report and the 0.25 s return home, so their
        // calls are in the log before it is read.
        DirectorScene.RunDelayedCalls(0.5f);
    }

    [Fact]
    public void With_sound_off_nothing_plays_but_everything_else_happens_the_same()
    {
        string[] withSound;
        string[] withSoundSounds;
        int[] countersWithSound;
        // The two scenes must not overlap, since record, services and links are process-wide. Log
        // and counters are therefore copied out before this scene is disposed and the next one
        // starts with a fresh record.
        using (var scene = new DirectorScene())
        {
            // Vibration is switched on in both runs; without it the log would hold no Impact calls
            // to compare.
            DirectorScene.Data.isShock = true;
            var director = scene.Started();
            PlayARun(scene, director);
            withSound = scene.Services.NotSounds;
            withSoundSounds = scene.Services.Sounds;
            countersWithSound = Counters();
        }

        using (var scene = new DirectorScene())
        {
            DirectorScene.Data.isShock = true;
            DirectorScene.Data.isSound = false;
            var director = scene.Started();
            PlayARun(scene, director);

            Assert.Empty(scene.Services.Sounds);
            // The music start is part of this log, so the comparison also shows that isSound does
            // not silence the music, which follows isMusic.
            Assert.Equal(withSound, scene.Services.NotSounds);
            Assert.Equal(countersWithSound, Counters());
        }

        // Guards the comparison above: two runs that did nothing would also be equal. The count
        // and the samples prove that the first run did make sounds, music, vibrations, ads and
        // effects.
        Assert.Equal(14, withSoundSounds.Length);
        Assert.Contains("BGMPlay BGM_A 0.25 2", withSound);
        Assert.Contains("ImpactLight", withSound);
        Assert.Contains("ImpactHeavy", withSound);
        Assert.Contains("Ad Lose player_fall False", withSound);
        Assert.Contains("Ad Level level_pass True", withSound);
        Assert.Contains("Effect 3 (0, 0, -20)", withSound);

        static int[] Counters()
        {
            var d = DirectorScene.Data;
            return [d.countKill, d.superKillNum, d.curGolden, d.countGold, d.countLost, d.countLevel, d.onlevelLostCount];
        }
    }

    /// <summary>
    /// The expected text reads as name, volume, pitch and fade-in. For types 0 to 2 sound and
    /// vibration come or fail together, as with type 0, where draw 0 gives both and draw 2 neither.
    /// Type 3 sounds with either draw but vibrates only with 0, and type 7 vibrates without a
    /// sound.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Sound Fall 0.55 1.05 0", true)]
    [InlineData(1, 1, "Sound Fall 0.55 1.05 0", true)]
    [InlineData(0, 2, null, false)]
    [InlineData(1, 4, null, false)]
    [InlineData(2, 1, "Sound Fall 0.45 1.2 0", true)]
    [InlineData(2, 2, null, false)]
    [InlineData(3, 0, "Sound Fall 0.75 0.9 0", true)]
    [InlineData(3, 4, "Sound Fall 0.75 0.9 0", false)]
    [InlineData(7, 0, null, true)]
    public void A_virus_fall_sounds_and_vibrates_by_its_type_and_the_draw(int virusType, int draw, string? expectedSound, bool expectHaptic)
    {
        using var scene = new DirectorScene();
        DirectorScene.Data.isShock = true;
        var director = scene.Started();
        director.AddNewLevel();
        // Only one value is queued. Any further integer draw would give its lower bound instead of
        // this number.
        scene.Services.IntDraws.Enqueue(draw);

        director.OnVirusFallBeginHandler(null, new EcsArgs { IntParamA = virusType, FloatParam = 0.25f });

        Assert.Equal(expectedSound is null ? [] : [expectedSound], scene.Services.Sounds);
        Assert.Equal(expectHaptic, scene.Services.Calls.Contains("ImpactLight"));
        // The bar is updated last, even in rows with no sound or vibration, and shows the
        // FloatParam of 0.25 unchanged.
        Assert.Equal("SetBarProgress 0.25", scene.Services.Calls[^1]);
    }

    [Fact]
    public void A_virus_fall_before_any_level_is_ignored_and_vibration_follows_the_setting()
    {
        using var scene = new DirectorScene();
        var director = scene.Started();

        // With no level in the list, the whole handler is skipped: not even SetBarProgress is
        // logged.
        director.OnVirusFallBeginHandler(null, new EcsArgs { IntParamA = 3, FloatParam = 0.5f });
        Assert.Empty(scene.Services.Calls);

        director.AddNewLevel();
        // The same fall now counts, but isShock was left as the fresh record has it, and the test
        // relies on that being off.
        director.OnVirusFallBeginHandler(null, new EcsArgs { IntParamA = 3, FloatParam = 0.5f });
        director.OnPlayerFallHandler(null, new EcsArgs());
        Assert.DoesNotContain(scene.Services.Calls, c => c.StartsWith("Impact", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "BGMPlay BGM_C 0.3 2")]
    [InlineData(false, null)]
    public void Play_starts_a_random_track_only_with_music_on(bool isMusic, string? expected)
    {
        using var scene = new DirectorScene();
        DirectorScene.Data.isMusic = isMusic;
        var director = scene.Started();
        // Draw 2 picks BGM_C, and placing float draws at the upper bound gives volume 0.3; at the
        // lower bound it would be 0.25. With music off, the log stays empty whatever is queued.
        scene.Services.IntDraws.Enqueue(2);
        scene.Services.FloatDrawAt = 1f;

        director.OnGameStartedHandler(null, EventArgs.Empty);

        Assert.Equal(expected is null ? [] : [expected], scene.Services.Calls);
    }

    [Fact]
    public void The_hero_falling_stops_the_music_posts_the_scores_counts_the_loss_and_asks_for_an_ad()
    {
        using var scene = new DirectorScene();
        // Distinct numbers show which counter goes to which leaderboard: 31 must arrive as gold
        // and 77 as kills.
        DirectorScene.Data.countGold = 31;
        DirectorScene.Data.countKill = 77;
        DirectorScene.Data.onlevelLostCount = 2;
        var director = scene.Started();

        // Begin and end of the fall are called in the order of play, and the list below covers
        // both, so moving a call from one side of another to the other fails the test.
        director.OnPlayerFallBeginHandler(null, new EcsArgs());
        director.OnPlayerFallHandler(null, new EcsArgs());

        Assert.Equal(
            [
                "Sound Fall_Player 0.7 1 0", "BGMStop 0.5",
                $"Score 31 {GPGSIds.leaderboard_gold}", $"Score 77 {GPGSIds.leaderboard_kill_virus}",
                "Ad Lose player_fall False",
            ],
            scene.Services.Calls);
        // Goes from 2 to 3; passing a level is what sets this count back to 0.
        Assert.Equal(3, DirectorScene.Data.onlevelLostCount);
    }

    /// <summary>
    /// A coin turns curGolden 7 into 8, the number SetGold shows, and countGold 20 into 21. With
    /// isPoint set, a coin pays nothing and a checkpoint does nothing here. Both barriers show
    /// effect 3 at the item's position, but only Block_Front adds a sound, and a Box leaves no
    /// trace.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Coin, false, new[] { "SetGold 8", "Sound Sound_Coin 0.9 1 0" }, 1)]
    [InlineData(ItemType.Coin, true, new string[0], 0)]
    [InlineData(ItemType.Block_Front, false, new[] { "Sound Sound_ClearDeck 0.6 1 0", "Effect 3 (1, 2, 3)" }, 0)]
    [InlineData(ItemType.Block_Behind, false, new[] { "Effect 3 (1, 2, 3)" }, 0)]
    [InlineData(ItemType.Box, false, new string[0], 0)]
    [InlineData(ItemType.CheckPoint, true, new string[0], 0)]
    public void Item_pickups_pay_coins_and_show_the_barriers(ItemType type, bool isPoint, string[] expected, int coinsGained)
    {
        using var scene = new DirectorScene();
        DirectorScene.Data.curGolden = 7;
        DirectorScene.Data.countGold = 20;
        var director = scene.Started();

        director.OnItemCollisionHandler(null, new ItemArgs { itemType = type, isPoint = isPoint, pos = new Vector3(1, 2, 3) });

        Assert.Equal(expected, scene.Services.Calls);
        Assert.Equal(7 + coinsGained, DirectorScene.Data.curGolden);
        Assert.Equal(20 + coinsGained, DirectorScene.Data.countGold);
    }
}
