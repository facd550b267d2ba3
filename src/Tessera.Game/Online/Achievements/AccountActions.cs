using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>The account controller the achievement code calls, one per run; a do-nothing one until installed.</summary>
public static class AccountActions
{
    private sealed class Holder { public IAccountActions Value = new None(); }

    public static IAccountActions Of(Runtime rt) => rt.ClassState<Holder>().Value;

    /// <summary>Installs the account controller; the accounts code calls it once, before the first scene starts.</summary>
    public static void Use(Runtime rt, IAccountActions actions) => rt.ClassState<Holder>().Value = actions;

    private sealed class None : IAccountActions
    {
        public void PushProfileAndCounters() { }
        public void PushCounters() { }
        public void LogIn() { }
        public void LogInFromAchievements() { }
        public void InviteFriends() { }
    }
}
