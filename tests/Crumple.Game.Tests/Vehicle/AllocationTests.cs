/*
 * Guards the fixed step against garbage by comparing the thread's allocated bytes before and after
 * 500 steps of a car driving in a circle.
 */
using Crumple.Engine.Hosting;

namespace Crumple.Game.Tests.Vehicle;

public class AllocationTests : GameTest
{
    [Fact]
    public void A_steady_fixed_step_of_a_driving_car_allocates_nothing()
    {
        var car = CarTestBed.Hatchback();
        var driver = car.Driver();
        driver.CircleCenter = new System.Numerics.Vector3(-25f, 0f, 0f);
        driver.CircleRadius = 25f;
        driver.CruiseSpeed = 12f;
        // Lets the car reach speed and one-time allocations happen before counting starts.
        Steps(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) GameLoop.StepFixed();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(car.CurrentSpeed > 8f, $"the car should be driving, speed {car.CurrentSpeed}");
        Assert.Equal(0, allocated);
    }
}
