using System.Globalization;
using Tessera.Game.Online.Account;
using Tessera.Platform;

namespace Tessera.Game.Online.Leaderboard;

/// <summary>
/// One row of a board ("LBRow"): medal or rank, picture, name, score, the "(you)" tag and "BtnWatch". Its parts are
/// fields, so each copy of the template writes its own.
/// </summary>
public sealed class LeaderboardRow : Behaviour
{
    public required SceneObject Medal { get; init; }
    public required SceneObject Rank { get; init; }
    public required SceneObject Avatar { get; init; }
    public required SceneObject YouTag { get; init; }
    public required SceneObject UserName { get; init; }
    public required SceneObject UserScore { get; init; }
    /// <summary>"BtnWatch": plays back the row's best recorded game.</summary>
    public required SceneObject Watch { get; init; }

    /// <summary>Fills the row from the reply; the picture follows when the account service has it.</summary>
    public void Show(UserModel model, bool own, IReadOnlyList<Sprite> medals)
    {
        if (own && Owner.Image != null) Owner.Image.Color = LeaderboardController.OwnRowColour;
        if (model.Rank is >= 1 and <= 3) Medal.Image!.Sprite = medals[model.Rank - 1];
        else
        {
            Runtime.Destroy(Medal);
            Rank.Text!.Value = model.Rank.ToString(CultureInfo.InvariantCulture);
        }
        var avatar = Avatar;
        Services.Social.GetPicture(model.UserId, 80, 80, png =>
        {
            if (png != null && !avatar.IsDestroyed) avatar.Image!.Sprite = Pictures.Of(model.UserId, 80, png);
        });
        // The name exactly as the server sent it: the own row is told by its colour and its tag, not by its text.
        UserName.Text!.Value = model.UserName;
        YouTag.ActiveSelf = own;
        UserScore.Text!.Value = "Score: " + model.Score.ToString(CultureInfo.InvariantCulture);
    }
}
