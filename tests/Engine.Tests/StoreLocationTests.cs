/*
 * Checks which folder PersistentStore.DefaultDirectory picks as XDG_DATA_HOME and HOME change.
 * Both variables belong to the whole process, so the old values are read first and put back in a
 * finally block, even when an assertion fails.
 */
using System.Text;

namespace FruitVolley.Engine.Tests;

/// <summary>Reads the process environment, which other tests must not change meanwhile.</summary>
[Collection("process environment")]
public class StoreLocationTests
{
    [Fact]
    public void Saved_data_lives_under_XDG_DATA_HOME_else_under_the_home_folder()
    {
        var savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var savedHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Environment.SetEnvironmentVariable("HOME", "/home/player");
            Assert.Equal("/srv/data/FruitVolley", PersistentStore.DefaultDirectory());
            // A relative path counts as not set, so the result falls back to the home folder just
            // as it does for null below.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.Equal("/home/player/.local/share/FruitVolley", PersistentStore.DefaultDirectory());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal("/home/player/.local/share/FruitVolley", PersistentStore.DefaultDirectory());
        }
        finally
        {
            // A variable that was unset was saved as null, and setting null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
            Environment.SetEnvironmentVariable("HOME", savedHome);
        }
    }
}
