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

    [Fact]
    public void The_file_manager_gets_the_folder_s_full_path_as_its_only_argument_and_no_shell()
    {
        string folder = Directory.CreateTempSubdirectory("snowyard-open; rm -rf ~ ").FullName;
        try
        {
            var info = DesktopDevice.FolderOpenerFor(folder);
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : DesktopDevice.OpenerProgram, info.FileName);
            Assert.Equal([folder], info.ArgumentList);
            Assert.Equal("", info.Arguments);
        }
        finally { Directory.Delete(folder); }
    }

    [Theory]
    [InlineData("relative/folder")]
    [InlineData("/no/such/folder/anywhere")]
    public void A_folder_that_is_not_a_full_path_to_an_existing_folder_is_not_opened(string folder)
    {
        using var host = new Snowyard.Engine.GameHost();
        Assert.False(new DesktopDevice().OpenFolder(folder));
        Assert.True(host.Log.Contains("it is not a folder that exists"));
    }
}
