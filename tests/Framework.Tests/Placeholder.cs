namespace PetHost.Framework.Tests;
