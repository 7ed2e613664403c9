/*
 * Measures that a player bound to a moving car allocates no managed memory per frame, using the
 * shipped settings and a bare car that is driven through a sweep of speeds after a warm-up.
 */
using System.Numerics;
using Crumple.Content;
using Crumple.Content.Player;
using Crumple.Engine.Devices;
using Crumple.Engine.Scenes;
using Crumple.Engine.Storage;
using Crumple.Game.Config;
using Crumple.Game.Control;

namespace Crumple.Game.Tests.Control;

public class PlayerAllocationTests : PlayerTest
{
    [Fact]
    public void A_bound_player_allocates_nothing_per_frame_while_the_car_moves()
    {
        Resources.Register("Settings", SettingsAsset.Create);
        B.ClearCache();
        Input.Map = InputBindings.Create();
        SceneManager.CreateEmpty();
        var car = MakeCar("car", Vector3.Zero);
        SceneObject.Create("GameController").AddComponent<GameController>();
        // Throttle, steering and hand brake are held throughout, so that input handling is part of
        // what is measured.
        Hold(Key.W, Key.D, Key.Space);
        Frames(5);
        Assert.NotNull(GameController.Instance!.Player1);

        // Speed sweeps through values so the speed text, needle and lamps all change while measuring.
        void Drive(int frames, int offset)
        {
            for (int i = 0; i < frames; i++)
            {
                // The speed runs from 5 to 44.8 in steps of 0.2 and repeats after 200 frames.
                car.RB.Velocity = new Vector3(0f, 0f, 5f + ((i + offset) % 200) * 0.2f);
                Frames(1);
            }
        }
        // Two full sweeps as warm-up, so that one-time allocations happen before the count begins.
        // The measured run then repeats the same speeds.
        Drive(400, 0);
        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(200, 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
