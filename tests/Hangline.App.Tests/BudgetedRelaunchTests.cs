/*
 * Checks which arguments a relaunched child receives, with '|' separating them in the test data.
 * Under the dotnet host the dll path must stay first, while the program's own executable drops
 * that first entry, since it would otherwise be read as a command.
 */
using Hangline.App;

namespace Hangline.App.Tests;

public sealed class BudgetedRelaunchTests
{
    [Theory]
    [InlineData("/usr/share/dotnet/dotnet", "/opt/hangline/hangline.dll|verify|--json", "/opt/hangline/hangline.dll|verify|--json")]
    [InlineData("C:/Program Files/dotnet/dotnet.exe", "C:/h/hangline.dll|verify", "C:/h/hangline.dll|verify")]
    [InlineData("/opt/hangline/hangline", "/opt/hangline/hangline.dll|verify|--workers|4", "verify|--workers|4")]
    [InlineData("/opt/hangline-0.1.0/hangline", "/opt/hangline-0.1.0/hangline|verify", "verify")]
    public void The_child_gets_the_same_command_line_from_the_host_the_launcher_or_the_published_program(string process, string args, string expected)
    {
        Assert.Equal(expected.Split('|'), BudgetedRelaunch.ChildArguments(process, args.Split('|')));
    }
}
