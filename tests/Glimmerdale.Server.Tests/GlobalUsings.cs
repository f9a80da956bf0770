global using System.Net;
global using System.Text.Json.Nodes;
global using Microsoft.Extensions.DependencyInjection;
global using Microsoft.Extensions.DependencyInjection.Extensions;
