/*
 * Fills one leaderboard row from plain strings and then fetches the player's picture. The strings
 * and label references must be set before Start, which copies them once; later changes to the
 * strings do not reach the labels. A row with an empty social id sends no request. If the picture
 * fails to load or decode, the row stays usable without it and the reason is logged.
 */
using Brinefin.Services;
using Engine.Graphics;
using Engine.Http;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Ui;
using ZintraSDK;

namespace Brinefin.Screens.Leaderboards;

/// <summary>One row of the social leaderboard: rank, name, score and, for a player with a social id, their picture.</summary>
public sealed class LeaderboardEntry : Component
{
    public const float PicturePixelsPerUnit = 25f;

    public string rankString = "";
    public string usernameString = "";
    public string scoreString = "";
    public string facebookID = "";
    public UiText? rank;
    public UiText? username;
    public UiText? score;
    public UiImage? profilePic;

    /// <summary>
    /// Set only while a request is pending: the callback clears it, so OnDestroy does not abort a
    /// finished request.
    /// </summary>
    private HttpRequest? _picture;

    protected override void Start()
    {
        SetText(rank, rankString);
        SetText(username, usernameString);
        SetText(score, scoreString);
        if (facebookID.Length == 0)
        {
            return;
        }
        _picture = PG_PictureFetch.Get(SocialGraph.PictureUrl(facebookID)).Send(PictureArrived);
    }

    protected override void OnDestroy() => _picture?.Abort();

    private void PictureArrived(HttpRequest request)
    {
        _picture = null;
        // The answer can come after the row is gone, and its labels and image must then be left
        // alone.
        if (IsDestroyed)
        {
            return;
        }
        // Covers both a request that failed and one answered with an error status; without an
        // error text, the log gets the status, such as "HTTP 404".
        if (request.Error != null || request.IsHttpError)
        {
            Log.Info("Profile picture of " + facebookID + " not loaded: " + (request.Error ?? "HTTP " + request.ResponseCode));
            return;
        }
        if (PictureDecoder.TryDecode(request.Bytes, "profile-" + facebookID, PictureLimits.Current, out var reason) is not { } image)
        {
            Log.Info("Profile picture of " + facebookID + " not loaded: " + reason);
            return;
        }
        if (profilePic != null)
        {
            profilePic.Sprite = Sprite.Create(image, PicturePixelsPerUnit, new System.Numerics.Vector2(0.5f, 0.5f));
            profilePic.Enabled = true;
        }
    }

    private static void SetText(UiText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
