using System.Diagnostics;

namespace Tovu.Server.Tests.Infrastructure;

/// <summary>Waits on state, not on time: asks again and again until the condition holds or the bound has passed.</summary>
static class Until
{
    /// <summary>True as soon as <paramref name="condition"/> holds; false once <paramref name="within"/> has passed without it.</summary>
    public static async Task<bool> HoldsAsync(Func<Task<bool>> condition, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (!await condition())
        {
            if (clock.Elapsed > within)
                return false;
            await Task.Delay(20);
        }
        return true;
    }
}
