/*
 * Checks that a credential's type alone decides which members its dictionary and text forms carry;
 * each test builds its own object and needs no backend or store.
 */
namespace ZintraSDK.Tests.Users;

public class CredentialsTests
{
    [Theory]
    [InlineData("emailPwd", new[] { "type", "email", "password" })]
    [InlineData("external", new[] { "type", "authority", "identity", "secret" })]
    [InlineData("other", new[] { "type" })]
    [InlineData(null, new[] { "type" })]
    public void TheDictionaryHasExactlyTheMembersOfItsType(string? type, string[] members)
    {
        // All four values are supplied for each type, so a member missing from the result was left
        // out by the type and not for want of a value. An unknown or null type yields only "type";
        // the order of the keys is compared too.
        var credentials = new Credentials(type, "zintra", "who", "pw");

        Assert.Equal(members, credentials.toDict().Keys);
    }

    [Fact]
    public void EMailCredentialsCarryIdentityAsEmailAndSecretAsPassword()
    {
        var dict = Credentials.EmailPassword("a@b.c", "pw").toDict();

        Assert.Equal("emailPwd", dict["type"]);
        Assert.Equal("a@b.c", dict["email"]);
        Assert.Equal("pw", dict["password"]);
    }

    [Fact]
    public void ExternalCredentialsCarryAuthorityIdentityAndSecret()
    {
        var dict = Credentials.External("zintra", "id1", "s1").toDict();

        Assert.Equal(new Dictionary<string, object?> { ["type"] = "external", ["authority"] = "zintra", ["identity"] = "id1", ["secret"] = "s1" }, dict);
    }

    [Theory]
    [InlineData("emailPwd", "{\"type\":\"emailPwd\",\"email\":\"a@b.c\",\"password\":\"***\"}")]
    [InlineData("external", "{\"type\":\"external\",\"authority\":\"zintra\",\"identity\":\"a@b.c\",\"secret\":\"***\"}")]
    public void TheTextFormIsJsonWithTheSecretMasked(string type, string expected) =>
        Assert.Equal(expected, new Credentials(type, "zintra", "a@b.c", "hunter2").ToString());
}
