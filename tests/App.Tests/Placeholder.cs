namespace PetHost.App.Tests;
