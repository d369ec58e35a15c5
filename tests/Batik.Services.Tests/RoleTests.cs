using System.Net;

namespace Batik.Services.Tests;

public sealed class RoleTests : BackendTest
{
    private Task<ApiReply> WriteRole(string ticket, string role) =>
        B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["Role"] = role } }, ticket);

    [Theory]
    [InlineData("Batik Artist")]
    [InlineData("Administrator")]
    public async Task Elevated_role_is_refused_until_an_operator_grants_it(string role)
    {
        var (_, ticket) = await B.Register("sari@example.com");
        (await WriteRole(ticket, "User")).EnsureOk();

        var refused = await WriteRole(ticket, role);
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        Assert.Equal("NotAuthorized", refused.Error);

        Assert.Equal(0, await B.Operator("grant-role", "SARI@example.com", role));
        (await WriteRole(ticket, role)).EnsureOk();
        var data = (await B.Client("GetUserData", new { Keys = new[] { "Role" } }, ticket)).EnsureOk().Data.GetProperty("Data");
        Assert.Equal(role, data.GetProperty("Role").GetProperty("Value").GetString());

        Assert.Equal(0, await B.Operator("revoke-role", "sari@example.com", role));
        data = (await B.Client("GetUserData", new { }, ticket)).EnsureOk().Data.GetProperty("Data");
        Assert.Equal("User", data.GetProperty("Role").GetProperty("Value").GetString());
        Assert.Equal("NotAuthorized", (await WriteRole(ticket, role)).Error);
    }

    [Fact]
    public async Task A_grant_made_before_registration_works_as_an_invitation()
    {
        Assert.Equal(0, await B.Operator("grant-role", "artist@example.com", "Batik Artist"));
        var (_, ticket) = await B.Register("artist@example.com");
        (await WriteRole(ticket, "Batik Artist")).EnsureOk();
        Assert.Equal("NotAuthorized", (await WriteRole(ticket, "Administrator")).Error);
    }

    [Theory]
    [InlineData("grant-role", "sari@example.com")]
    [InlineData("grant-role", "sari@example.com", "Boss")]
    [InlineData("grant-role", "not-an-email", "Administrator")]
    [InlineData("revoke-role")]
    [InlineData("promote", "sari@example.com", "Administrator")]
    public async Task Operator_command_refuses_bad_arguments(params string[] args)
    {
        Assert.NotEqual(0, await B.Operator(args));
    }

    [Fact]
    public async Task Role_values_other_than_the_three_are_refused()
    {
        var (_, ticket) = await B.Register("sari@example.com");
        Assert.Equal("InvalidParams", (await WriteRole(ticket, "administrator")).Error);
    }

    [Fact]
    public async Task AuthenticateSessionTicket_needs_the_secret_and_returns_granted_roles()
    {
        var (playerId, ticket) = await B.Register("sari@example.com");
        (await B.Client("UpdateUserTitleDisplayName", new { DisplayName = "Sari" }, ticket)).EnsureOk();
        string secret = B.SecretKey();

        foreach (string? wrong in new[] { null, "", "guess", secret + "x" })
        {
            var refused = await B.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, wrong);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.Status);
        }

        var user = (await B.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, secret)).EnsureOk().Data;
        Assert.Equal(playerId, user.GetProperty("UserInfo").GetProperty("PlayFabId").GetString());
        Assert.Equal("sari", user.GetProperty("UserInfo").GetProperty("Username").GetString());
        Assert.Equal("Sari", user.GetProperty("UserInfo").GetProperty("TitleInfo").GetProperty("DisplayName").GetString());
        Assert.Equal("sari@example.com", user.GetProperty("UserInfo").GetProperty("PrivateInfo").GetProperty("Email").GetString());
        Assert.False(user.GetProperty("IsSessionTicketExpired").GetBoolean());
        Assert.Equal(["User"], user.GetProperty("Roles").EnumerateArray().Select(r => r.GetString()));

        await B.Operator("grant-role", "sari@example.com", "Administrator");
        var admin = (await B.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, secret)).EnsureOk().Data;
        Assert.Equal(["User", "Administrator"], admin.GetProperty("Roles").EnumerateArray().Select(r => r.GetString()));

        Assert.Equal("InvalidSessionTicket", (await B.Server("AuthenticateSessionTicket", new { SessionTicket = "unknown" }, secret)).Error);
        B.Time.Advance(TimeSpan.FromDays(1.01));
        var expired = await B.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, secret);
        Assert.Equal("InvalidSessionTicket", expired.Error);
        Assert.Equal("true", expired.Body.GetProperty("errorDetails").GetProperty("IsSessionTicketExpired")[0].GetString());
    }
}
