// The fixtures of one test folder are used from the others.
global using Tessera.Game.Tests.Board;
global using Tessera.Game.Tests.Board.Control;
global using Tessera.Game.Tests.Modes;
global using Tessera.Game.Tests.Modes.Revive;
global using Tessera.Game.Tests.Modes.Survival;
global using Tessera.Game.Tests.Modes.TimeAttack;
global using Tessera.Game.Tests.Modes.Tutorial;
global using Tessera.Game.Tests.Scenes;
global using Tessera.Game.Tests.Scripting;
global using Tessera.Game.Tests.Scripting.Golden;
global using Tessera.Game.Tests.Session;
global using Tessera.Game.Tests.Shell;
global using Tessera.Game.Tests.Shell.Ads;
global using Tessera.Game.Tests.Shell.InGame;
global using Tessera.Game.Tests.Shell.MainMenu;
global using Tessera.Game.Tests.Shell.Video;
