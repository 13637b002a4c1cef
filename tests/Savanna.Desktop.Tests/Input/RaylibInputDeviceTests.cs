/*
 * Checks the static conversions of RaylibInputDevice on plain values, with no device polled: the
 * key table, the stick dead zone and the trigger range.
 */
using System.Numerics;
using Savanna.Desktop.Input;
using Savanna.Runtime.Input;

namespace Savanna.Desktop.Tests.Input;

public class RaylibInputDeviceTests
{
    [Fact]
    public void Every_key_the_game_knows_maps_to_its_own_desktop_key()
    {
        var map = RaylibInputDevice.BuildKeyMap();
        var codes = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        // Comparing sorted lists catches a code left out as well as one mapped twice.
        Assert.Equal(codes.OrderBy(c => c), map.Select(m => m.Code).OrderBy(c => c));
        Assert.Equal(map.Length, map.Select(m => m.Key).Distinct().Count());
        Assert.Contains((KeyCode.LeftShift, Raylib_cs.KeyboardKey.LeftShift), map);
        Assert.Contains((KeyCode.R, Raylib_cs.KeyboardKey.R), map);
        Assert.Contains((KeyCode.Return, Raylib_cs.KeyboardKey.Enter), map);
        Assert.Contains((KeyCode.Alpha7, Raylib_cs.KeyboardKey.Seven), map);
        Assert.Contains((KeyCode.F11, Raylib_cs.KeyboardKey.F11), map);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.575f, 0f, 0.5f, 0f)]
    public void Sticks_rest_inside_the_dead_zone_and_still_reach_full_deflection(float x, float y, float ex, float ey)
    {
        // The last row fits a dead zone of 0.15 with the rest stretched to the full range: (0.575
        // - 0.15) / 0.85 = 0.5.
        var v = RaylibInputDevice.DeadZone(new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_go_from_released_to_fully_pressed(float axis, float expected)
    {
        // The rows fit (axis + 1) / 2, so an axis at -1 is a released trigger.
        Assert.Equal(expected, RaylibInputDevice.Trigger(axis), 4);
    }
}
