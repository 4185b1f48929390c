/*
 * Checks where App keeps its data and which addresses it agrees to open. The folder test sets two
 * sources at once and takes them away one by one, so each assertion shows the next source in line
 * taking over. The address test expects a refusal to return false and also to leave a line in the
 * log.
 */
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>The data folder and the web opener read process-wide settings, so these run alone.</summary>
[Collection("process settings")]
public class AppTests
{
    [Fact]
    public void Data_folder_comes_from_the_option_then_the_environment_then_the_users_data_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "roomfire-app-" + Guid.NewGuid().ToString("N"));
        string fromOption = Path.Combine(root, "option"), fromEnv = Path.Combine(root, "env");
        var before = Environment.GetEnvironmentVariable(App.EnvDataDir);
        try
        {
            Environment.SetEnvironmentVariable(App.EnvDataDir, fromEnv);
            App.SetPersistentDataPath(fromOption);
            Assert.Equal(Path.GetFullPath(fromOption), App.PersistentDataPath);
            Assert.True(Directory.Exists(fromOption)); // made when missing

            // Null withdraws the option, which lets the environment variable, set all along, show
            // through.
            App.SetPersistentDataPath(null);
            Assert.Equal(fromEnv, App.PersistentDataPath);

            // A variable holding only spaces counts as not set, so the user's data folder is used.
            Environment.SetEnvironmentVariable(App.EnvDataDir, "  ");
            Assert.EndsWith("Roomfire", App.PersistentDataPath);
        }
        finally
        {
            App.SetPersistentDataPath(null);
            // Puts back the value found at the start; if that was null, the variable is removed.
            Environment.SetEnvironmentVariable(App.EnvDataDir, before);
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.com/store")]
    [InlineData("https://x.org; rm -rf ~")] // not an address at all once the space splits it
    [InlineData("")]
    public void Only_web_addresses_are_opened(string url)
    {
        var lines = new List<string>();
        // The capture is open only around the call, so the line found below was logged by this
        // refusal.
        using (Log.Capture(lines.Add))
            Assert.False(App.OpenUrl(url));
        Assert.Contains(lines, l => l.Contains("not a web address"));
    }
}
