// The shared fixtures live in Kit/; every test sees them.
global using Kerbside.Game.Tests.Kit;
