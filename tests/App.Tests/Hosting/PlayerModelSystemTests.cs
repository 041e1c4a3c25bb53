/*
 * Raises counters in a test world and checks when PlayerModelSystem stops the run, with which
 * reason and which notes. Session ties together the world, the run control and an advert flag that
 * the tests switch by hand. Most chances are 0 or 1, which makes the outcome certain. The last
 * test asks the model directly for its chances and its seeded draws.
 */
using Spindle.App;
using Spindle.App.Autoplay;
using Spindle.App.Hosting;
using Spindle.Tools.Simulate;

namespace App.Tests.Hosting;

/// <summary>The player model's stop rule in a run: when the session ends, why, and what the summary notes.</summary>
public sealed class PlayerModelSystemTests
{
    private sealed class Session
    {
        public readonly TestWorld World = new();
        public readonly RunControl Control = new();
        /// <summary>
        /// Read through a lambda, so a change made by a test counts from the next frame.
        /// </summary>
        public bool AdvertUp;
        public readonly PlayerModelSystem System;

        public Session(PlayerModel model, int seed = 1)
        {
            System = new PlayerModelSystem(model.Draws(seed), Control, () => AdvertUp);
            World.Runtime.AddSystem(System);
        }

        /// <summary>
        /// The frame after the increment lets the system see the new count before the test asserts.
        /// </summary>
        public void Add(string counter)
        {
            World.Runtime.Stats.Increment(counter);
            World.Frames(1);
        }

        /// <summary>
        /// Single throws when the note is missing or present twice.
        /// </summary>
        public string Note(string name) => World.Runtime.Stats.Notes.Single(n => n.Key == name).Value;
    }

    /// <summary>
    /// The least and the greatest number of levels are the same, so the session's length is fixed.
    /// </summary>
    private static PlayerModel Model(int levels = 5, double death = 0, double quitDeath = 0, double quitAdvert = 0, double growth = 0) =>
        new(levels, levels, death, quitDeath, quitAdvert, growth);

    [Fact]
    public void A_player_leaves_after_an_advert_only_once_it_has_closed()
    {
        var s = new Session(Model(quitAdvert: 1));
        s.Add("levels_completed");
        s.AdvertUp = true;
        s.Add("ads_shown");
        // Quitting is certain here, so only the open advert can hold the stop back for these 30
        // frames.
        s.World.Frames(30);
        Assert.Null(s.Control.StopReason);

        s.AdvertUp = false;
        s.World.Frames(1);
        Assert.Equal((ExitReasons.Quit, "advert"), (s.Control.StopReason, s.Note("left")));
    }

    [Fact]
    public void The_planned_levels_end_the_session_as_max_levels_so_the_last_advert_still_counts()
    {
        var s = new Session(Model(levels: 2));
        s.Add("levels_completed");
        s.Add("ads_shown");
        s.World.Frames(10);
        Assert.Null(s.Control.StopReason);
        s.Add("levels_completed");
        Assert.Equal((ExitReasons.MaxLevels, "length", "0"), (s.Control.StopReason, s.Note("left"), s.Note("model_deaths")));
    }

    [Fact]
    public void Deaths_of_the_game_and_of_the_model_can_each_end_the_session()
    {
        var game = new Session(Model(quitDeath: 1));
        game.World.Frames(5);
        Assert.Null(game.Control.StopReason);
        game.Add("deaths");
        Assert.Equal((ExitReasons.Quit, "death"), (game.Control.StopReason, game.Note("left")));

        // nearly every try dies: the player leaves at the first death, before the first level
        var model = new Session(Model(death: 0.95, quitDeath: 1));
        model.World.Frames(1);
        Assert.Equal((ExitReasons.Quit, "death", "1"), (model.Control.StopReason, model.Note("left"), model.Note("model_deaths")));
    }

    [Fact]
    public void The_chance_to_leave_grows_with_the_adverts_and_the_draws_repeat_for_a_seed()
    {
        var model = new PlayerModel(3, 12, 0.3, 0.06, 0.05, 0.04);
        // The first advert has the base chance and each later one adds the growth: 0.05, 0.05 +
        // 0.04, 0.05 + 2 * 0.04. Rounding removes floating-point noise.
        Assert.Equal([0.05, 0.09, 0.13], new[] { 1, 2, 3 }.Select(n => Math.Round(model.QuitChanceAfterAdvert(n), 9)));
        // 0.5 + 3 * 0.3 would be 1.4; the chance is capped at 1.
        Assert.Equal(1, new PlayerModel(1, 1, 0, 0, 0.5, 0.3).QuitChanceAfterAdvert(4));

        List<int> Draws(int seed)
        {
            var d = model.Draws(seed);
            // The calls share one draws object, so their order is part of what must repeat.
            return [d.PlannedLevels(), d.DeathsInLevel(), d.DeathsInLevel(), d.QuitsAfterAdvert(3) ? 1 : 0];
        }
        Assert.Equal(Draws(7), Draws(7));
        Assert.All(Enumerable.Range(0, 50).Select(s => model.Draws(s).PlannedLevels()), n => Assert.InRange(n, 3, 12));
        // The upper bound is inclusive: some seed must reach it.
        Assert.Contains(Enumerable.Range(0, 50), s => model.Draws(s).PlannedLevels() == 12);
    }
}
