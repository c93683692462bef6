global using Orvalen.Engine;
global using Orvalen.Models;
global using Orvalen.Network;
global using Orvalen.Shell;
