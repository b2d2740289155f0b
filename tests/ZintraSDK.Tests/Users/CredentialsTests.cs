namespace ZintraSDK.Tests.Users;

public class CredentialsTests
{
    [Theory]
    [InlineData("emailPwd", new[] { "type", "email", "password" })]
    [InlineData("external", new[] { "type", "authority", "identity", "secret" })]
    [InlineData("other", new[] { "type" })]
    [InlineData(null, new[] { "type" })]
    public void The_dictionary_has_exactly_the_members_of_its_type(string? type, string[] members)
    {
        var credentials = new Credentials(type, "zintra", "who", "pw");

        Assert.Equal(members, credentials.toDict().Keys);
    }

    [Fact]
    public void E_mail_credentials_carry_identity_as_email_and_secret_as_password()
    {
        var dict = Credentials.EmailPassword("a@b.c", "pw").toDict();

        Assert.Equal("emailPwd", dict["type"]);
        Assert.Equal("a@b.c", dict["email"]);
        Assert.Equal("pw", dict["password"]);
    }

    [Fact]
    public void External_credentials_carry_authority_identity_and_secret()
    {
        var dict = Credentials.External("zintra", "id1", "s1").toDict();

        Assert.Equal(new Dictionary<string, object?> { ["type"] = "external", ["authority"] = "zintra", ["identity"] = "id1", ["secret"] = "s1" }, dict);
    }

    [Theory]
    [InlineData("emailPwd", "{\"type\":\"emailPwd\",\"email\":\"a@b.c\",\"password\":\"***\"}")]
    [InlineData("external", "{\"type\":\"external\",\"authority\":\"zintra\",\"identity\":\"a@b.c\",\"secret\":\"***\"}")]
    public void The_text_form_is_json_with_the_secret_masked(string type, string expected) =>
        Assert.Equal(expected, new Credentials(type, "zintra", "a@b.c", "hunter2").ToString());
}
