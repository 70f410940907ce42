using System.Net;

namespace GameServer.Tests;

public sealed class BirdPageTests
{
    [Fact]
    public async Task TheBirdPageShowsAHungryBirdAndItsFeedButtonFeedsIt()
    {
        await using var server = await TestServer.Start();
        var hungry = (await server.Client.GetBirds(server.DemoToken)).Data!.Single(b => !b.IsEgg && b.SatietyEndDate < DateTimeOffset.UtcNow);

        var page = await server.Http.GetStringAsync("nest/bird/" + hungry.Id);
        Assert.Contains("Drowsy Tide", page, StringComparison.Ordinal);
        Assert.Contains("Hungry", page, StringComparison.Ordinal);
        Assert.Contains($"action=\"/nest/bird/{hungry.Id}/feed\"", page, StringComparison.Ordinal);
        Assert.Contains("/DovraDoruve/sprites/AddressableSprites/NewSprites/BirdGen0/body/body_WaterMan.png", page, StringComparison.Ordinal);

        using var fed = await server.Http.PostAsync($"nest/bird/{hungry.Id}/feed", null);
        Assert.Equal(HttpStatusCode.OK, fed.StatusCode); // followed the redirect back to the page
        Assert.Contains("Fed for 6d 23h", await fed.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var after = (await server.Client.GetBirdById(server.DemoToken, hungry.Id!)).Data!;
        Assert.True(after.SatietyEndDate > DateTimeOffset.UtcNow.AddDays(6.9));

        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("nest/bird/0123456789abcdef01234567")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("nest/bird/<script>")).StatusCode);
        var egg = (await server.Client.GetBirds(server.DemoToken)).Data!.First(b => b.IsEgg);
        using var eggFeed = await server.Http.PostAsync($"nest/bird/{egg.Id}/feed", null);
        Assert.Equal(HttpStatusCode.NotFound, eggFeed.StatusCode);
    }
}
