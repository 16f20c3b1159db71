// The program: host application and composition root.
Console.WriteLine("Marrowfen");
return 0;
