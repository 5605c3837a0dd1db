/*
 * Passes only if the assembly that holds Setting can load.
 */
namespace Loopship.Tests;

public class SmokeTests
{
    [Fact]
    public void LibraryLoads() => Assert.NotNull(typeof(Loopship.Core.Setting).Assembly);
}
