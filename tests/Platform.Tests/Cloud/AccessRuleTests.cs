using Platform.Cloud;
using Platform.Cloud.Store;

namespace Platform.Tests.Cloud;

public sealed class AccessRuleTests : IDisposable
{
    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData("userData/{me}/data/all", true, true, true)]
    [InlineData("userData/{me}", true, true, false)]
    [InlineData("remediation/{me}/unclaimed/r1", true, true, true)]
    [InlineData("userData/{other}/data/all", false, false, false)]
    [InlineData("remediation/{other}/claimed/r1", false, false, false)]
    [InlineData("serverData/offers", true, false, true)]
    [InlineData("serverData/collections/albums/a1", true, false, true)]
    [InlineData("applicationInfoState/applicationInfoState", true, false, true)]
    [InlineData("serverDataBackups/offers/backups/2025-03-05T10:00:00Z", false, false, false)]
    [InlineData("users/{me}", false, false, false)]
    public async Task ClientCallsFollowTheRules(string template, bool mayRead, bool mayWrite, bool mayListCollection)
    {
        var (app, me) = await SignedInAsync();
        var other = await OtherUserAsync();
        var doc = app.Store.Document(template.Replace("{me}", me).Replace("{other}", other));

        Assert.Equal(mayRead, await Allowed(() => doc.GetSnapshotAsync()));
        Assert.Equal(mayWrite, await Allowed(() => doc.SetAsync(new Dictionary<string, object?> { ["x"] = 1 })));
        Assert.Equal(mayWrite, await Allowed(() => doc.DeleteAsync()));
        Assert.Equal(mayListCollection, await Allowed(() => doc.Parent.GetSnapshotAsync()));
        Assert.Equal(mayWrite, await Allowed(() => app.Store.RunTransactionAsync(t =>
        {
            t.Set(doc, new Dictionary<string, object?> { ["x"] = 2 });
            return Task.CompletedTask;
        })));
    }

    [Fact]
    public async Task AfterSignOutTheUsersOwnDataIsClosedAndARefusedWriteInATransactionWritesNothing()
    {
        var (app, me) = await SignedInAsync();
        var mine = app.Store.Document($"userData/{me}/data/all");
        var error = await Assert.ThrowsAsync<DocumentStoreException>(() => app.Store.RunTransactionAsync(t =>
        {
            t.Set(mine, new Dictionary<string, object?> { ["userState"] = "{}" });
            t.Set(app.Store.Document("serverData/offers"), new Dictionary<string, object?> { ["_uI"] = "offers" });
            return Task.CompletedTask;
        }));
        Assert.Equal(7, error.ErrorCode);
        Assert.False((await mine.GetSnapshotAsync()).Exists);

        app.Auth.SignOut();
        Assert.False(await Allowed(() => mine.GetSnapshotAsync()));
        Assert.False(await Allowed(() => app.Store.Collection("userData").GetSnapshotAsync()));
    }

    private async Task<(CloudApp App, string Uid)> SignedInAsync()
    {
        var app = await _env.StartAppAsync("device1");
        return (app, (await app.Auth.SignInAnonymouslyAsync()).User.UserId);
    }

    private async Task<string> OtherUserAsync()
    {
        var app = await _env.StartAppAsync("device2");
        return (await app.Auth.SignInAnonymouslyAsync()).User.UserId;
    }

    private static async Task<bool> Allowed(Func<Task> call)
    {
        try
        {
            await call();
            return true;
        }
        catch (DocumentStoreException e) when (e.Code == StoreErrorCode.PermissionDenied)
        {
            return false;
        }
    }
}
