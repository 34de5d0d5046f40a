using Snowyard.Kits.Device;

namespace Snowyard.Kits.Tests.Device;

public sealed class DesktopDeviceTests
{
    [Theory]
    [InlineData("https://store.snowyard.example/snowyard")]
    [InlineData("https://a.example/x?y=1&z=\"2\";rm -rf ~")]
    public void The_opener_gets_the_address_as_one_argument_and_no_shell(string address)
    {
        var info = DesktopDevice.OpenerFor(address);
        Assert.False(info.UseShellExecute);
        Assert.Equal(DesktopDevice.OpenerProgram, info.FileName);
        Assert.Equal(address, info.ArgumentList[^1]);
        Assert.Equal(OperatingSystem.IsWindows() ? 2 : 1, info.ArgumentList.Count);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void The_asset_folder_is_beside_the_program_unless_given()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "assets"), new DesktopDevice().AssetFolder);
        Assert.Equal("/x", new DesktopDevice("/x").AssetFolder);
    }
}
